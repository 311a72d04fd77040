namespace Railshot.Platform.Audio.Music;

/// <summary>
/// Plays one track: triggers its notes on time, sample-exact, and starts over at the end of the bars
/// without a break (notes still ringing carry on across the seam), or lets a sting ring out and stop.
/// Owns its voices and its echo; renders at full gain into the mixer's buses.
/// </summary>
internal sealed class Deck
{
    public const int MaxVoices = 48;
    private const int EchoFrames = (int)(MusicTrack.Rate * 1.2);

    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly float[] _echoL = new float[EchoFrames];
    private readonly float[] _echoR = new float[EchoFrames];
    private readonly float[] _echoIn;
    private readonly float[] _scratch;
    private MusicTrack? _track;
    private int _pos, _cursor, _played, _echoPos, _echoDelay;
    private bool _ended, _echoing;
    private float _echoFeedback, _echoDamp;

    public Deck(int block)
    {
        for (int i = 0; i < MaxVoices; i++) _voices[i] = new Voice();
        _echoIn = new float[block];
        _scratch = new float[block];
    }

    /// <summary>Layers marked with a higher intensity stay silent.</summary>
    public int Intensity;

    public MusicTrack? Track => _track;

    /// <summary>Frames into the current pass.</summary>
    public int Position => _pos;

    /// <summary>True while a track plays or notes still ring.</summary>
    public bool Sounding
    {
        get
        {
            if (_track is not null) return true;
            foreach (var v in _voices)
                if (v.Active) return true;
            return false;
        }
    }

    public static long BytesFor(int block) => (EchoFrames * 2L + block * 2L) * sizeof(float) + MaxVoices * 260L;

    public void Start(MusicTrack track)
    {
        foreach (var v in _voices)
            if (v.Active) v.Cut();
        _track = track;
        _pos = _cursor = _played = 0;
        _ended = false;
        _echoing = track.EchoSteps > 0f;
        _echoFeedback = track.EchoFeedback;
        double sixteenth = 60.0 / track.Tempo / 4.0 * MusicTrack.Rate;
        _echoDelay = Math.Clamp((int)Math.Round(track.EchoSteps * sixteenth), 1, EchoFrames - 1);
    }

    /// <summary>Silences the deck at once (its gain is already down when the mixer calls this).</summary>
    public void Stop()
    {
        _track = null;
        foreach (var v in _voices) v.Active = false;
        Array.Clear(_echoL);
        Array.Clear(_echoR);
        _echoDamp = 0f;
    }

    private void Trigger(in NoteEvent e, MusicTrack t)
    {
        if (e.MinIntensity > Intensity) return;
        Voice? free = null;
        float quietest = float.MaxValue;
        foreach (var v in _voices)
        {
            if (!v.Active)
            {
                free = v;
                break;
            }
            float l = v.Loudness;
            if (l < quietest)
            {
                quietest = l;
                free = v;
            }
        }
        free!.Start(t.Patches[e.Patch], e, t.Reverb, _echoing);
    }

    /// <summary>Adds <paramref name="count"/> frames into the buses.</summary>
    public void Render(Span<float> left, Span<float> right, Span<float> reverb, int count)
    {
        int done = 0;
        while (done < count)
        {
            int n = count - done;
            var t = _track;
            if (t is not null && !_ended)
            {
                var events = t.Events;
                while (_cursor < events.Length && events[_cursor].Start <= _pos) Trigger(events[_cursor++], t);
                int next = _cursor < events.Length ? events[_cursor].Start : t.LoopFrames;
                n = Math.Min(n, Math.Max(1, next - _pos));
            }
            var l = left.Slice(done, n);
            var r = right.Slice(done, n);
            var s = reverb.Slice(done, n);
            var e = _echoIn.AsSpan(0, n);
            e.Clear();
            foreach (var v in _voices)
                if (v.Active) v.Render(l, r, s, e, _scratch, n);
            if (_echoing) Echo(l, r, s, e);
            done += n;
            _played += n;
            if (t is null) continue;
            if (!_ended)
            {
                _pos += n;
                if (_pos >= t.LoopFrames)
                {
                    if (t.Loop)
                    {
                        _pos -= t.LoopFrames;
                        _cursor = 0;
                    }
                    else _ended = true;
                }
            }
            else if (_played >= t.Frames) _track = null;
        }
    }

    /// <summary>A ping-pong echo: each repeat crosses to the other side, a little darker than the last.</summary>
    private void Echo(Span<float> left, Span<float> right, Span<float> reverb, Span<float> input)
    {
        int pos = _echoPos, delay = _echoDelay;
        float fb = _echoFeedback;
        for (int i = 0; i < input.Length; i++)
        {
            int read = pos - delay;
            if (read < 0) read += EchoFrames;
            float dl = _echoL[read], dr = _echoR[read];
            _echoDamp += (dr - _echoDamp) * 0.45f;
            _echoL[pos] = input[i] + _echoDamp * fb;
            _echoR[pos] = dl * fb;
            left[i] += dl * 0.7f;
            right[i] += dr * 0.7f;
            reverb[i] += (dl + dr) * 0.15f;
            if (++pos == EchoFrames) pos = 0;
        }
        _echoPos = pos;
    }
}
