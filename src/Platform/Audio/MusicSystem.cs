using Railshot.Platform.Audio.Music;
using Railshot.Platform.Content;

namespace Railshot.Platform.Audio;

/// <summary>
/// The music, as the game asks for it: one track at a time with a crossfade between them, stings over
/// the top, and ducking while the game wants the music back. Fades run here, frame by frame in real
/// time, so a headless run can watch them; when there is a sound device the mixer plays what this says.
/// Tracks are read from content/music on first use.
/// </summary>
public sealed class MusicSystem : EngineSystem
{
    internal const float CrossfadeSeconds = 0.5f;
    /// <summary>How far the music sinks under a sting, and how fast any duck moves (seconds for the whole way).</summary>
    internal const float UnderSting = 0.3f;
    internal const float DuckSeconds = 0.25f;

    private const int Stings = MusicMixer.StingDeck;

    private struct DeckState
    {
        public MusicTrack? Track;
        public int Serial;
        /// <summary>0..1 along the fade; the gain is its equal-power curve.</summary>
        public float Fade;
        public bool FadingIn;
        public float Gain;
    }

    private readonly Engine _engine;
    private readonly Dictionary<string, MusicTrack?> _tracks = new(StringComparer.Ordinal);
    private readonly DeckState[] _decks = new DeckState[MusicMixer.DeckCount];
    private MusicCueFile? _cues;
    private MusicMixer? _mixer;
    private IAudioBackend? _attachedTo;
    private int _serial;
    private float _duck = 1f;
    private float _duckTarget = 1f;
    private float _stingDuck = 1f;
    private float _stingLeft;

    private MusicSystem(Engine engine) => _engine = engine;

    public static MusicSystem Of(Engine engine) => engine.Service(static e => new MusicSystem(e));

    /// <summary>False for a run without music (--no-music): nothing is read or played.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (!value) Silence();
        }
    }

    private bool _enabled = true;

    /// <summary>How far a layered track has risen (the gallery's score); parts marked above it stay silent.</summary>
    public int Intensity { get; set; }

    /// <summary>The track the music is on, or heading for; null for silence.</summary>
    public string? Current => _decks[CurrentDeck].Track is { } t && _decks[CurrentDeck].FadingIn ? t.Name : null;

    /// <summary>The sting sounding now, if any.</summary>
    public string? Sting => _stingLeft > 0f ? _decks[Stings].Track?.Name : null;

    /// <summary>The duck level asked for: 1 for none, lower to sink the music.</summary>
    internal float DuckTarget => _duckTarget;

    private int _current;

    private int CurrentDeck => _current;

    /// <summary>The gain of <paramref name="track"/> now, all volumes included (0 when it is not playing).</summary>
    public float GainOf(string track)
    {
        float sum = 0f;
        for (int d = 0; d < Stings; d++)
            if (_decks[d].Track?.Name == track) sum += _decks[d].Gain;
        if (_decks[Stings].Track?.Name == track && _stingLeft > 0f) sum += _decks[Stings].Gain;
        return sum;
    }

    /// <summary>The music's loudness now: every track's gain together, stings left out.</summary>
    public float Level
    {
        get
        {
            float sum = 0f;
            for (int d = 0; d < Stings; d++) sum += _decks[d].Gain;
            return sum;
        }
    }

    /// <summary>The cue file's track for a role ("menu", "gallery", "win"...) or for a scene; null when none is named.</summary>
    public string? TrackFor(string cue) => Cues.Cues.GetValueOrDefault(cue);

    public string? TrackForScene(string scene) => Cues.Scenes.GetValueOrDefault(scene);

    private MusicCueFile Cues
    {
        get
        {
            if (_cues is not null) return _cues;
            var problems = new List<ContentProblem>();
            _cues = MusicCueFile.Read(ContentLibrary.Of(_engine).Source, problems);
            foreach (var p in problems) _engine.Logger.Write($"music: {p}");
            return _cues;
        }
    }

    /// <summary>The track of that name from content/music, or null (with one log line) when it is missing or broken.</summary>
    public MusicTrack? Track(string name)
    {
        if (_tracks.TryGetValue(name, out var t)) return t;
        var source = ContentLibrary.Of(_engine).Source;
        var path = $"music/{name}.json";
        var text = source.Read(path);
        if (text is null)
        {
            _engine.Logger.Write($"music: no track '{name}' ({source.Label(path)} is missing); that music stays silent");
            _tracks[name] = null;
            return null;
        }
        var problems = new List<ContentProblem>();
        t = TrackReader.Read(name, text, source.Label(path), problems);
        foreach (var p in problems) _engine.Logger.Write($"music: {p}");
        _tracks[name] = t;
        return t;
    }

    /// <summary>Crossfades to <paramref name="track"/> (null: fades out). Asking again for the track already playing changes nothing.</summary>
    public void Play(string? track)
    {
        if (!_enabled) return;
        if (track == Current) return;
        // The deck fading in goes out; if the wanted track is still fading out somewhere, it comes back from where it is.
        ref var cur = ref _decks[_current];
        if (cur.Track is not null) cur.FadingIn = false;
        if (track is null) return;
        var t = Track(track);
        if (t is null) return;
        for (int d = 0; d < Stings; d++)
            if (_decks[d].Track == t && _decks[d].Fade > 0f)
            {
                _decks[d].FadingIn = true;
                _current = d;
                return;
            }
        int free = FreeDeck();
        _decks[free] = new DeckState { Track = t, Serial = ++_serial, Fade = 0f, FadingIn = true };
        _current = free;
    }

    /// <summary>A deck with nothing on it, or else the quietest one fading out.</summary>
    private int FreeDeck()
    {
        int best = -1;
        for (int d = 0; d < Stings; d++)
        {
            if (d == _current && _decks[d].FadingIn) continue;
            if (_decks[d].Track is null) return d;
            if (best < 0 || _decks[d].Fade < _decks[best].Fade) best = d;
        }
        return best < 0 ? (_current + 1) % Stings : best;
    }

    /// <summary>Plays a sting once over the music, which sinks under it until it has rung out.</summary>
    public void PlaySting(string track)
    {
        if (!_enabled) return;
        var t = Track(track);
        if (t is null) return;
        _decks[Stings] = new DeckState { Track = t, Serial = ++_serial, Fade = 1f, FadingIn = true };
        // The music comes back up as the sting's last bar ends, under its tail.
        _stingLeft = t.LoopFrames / (float)MusicTrack.Rate + MathF.Min(0.6f, t.TailFrames / (float)MusicTrack.Rate);
    }

    /// <summary>Sinks the music to <paramref name="level"/> (1: not at all) until asked otherwise; it glides there.</summary>
    public void Duck(float level) => _duckTarget = Math.Clamp(level, 0f, 1f);

    /// <summary>Cuts every deck at once (a run without music, a test's reset).</summary>
    internal void Silence()
    {
        for (int d = 0; d < _decks.Length; d++) _decks[d] = default;
        _stingLeft = 0f;
        Push();
    }

    public override void EndFrame()
    {
        float dt = _engine.Clock.unscaledDeltaTime;
        var audio = AudioSystem.Of(_engine);
        AttachTo(audio.Backend);
        float fadeStep = dt / CrossfadeSeconds;
        float duckStep = dt / DuckSeconds;
        _duck = Toward(_duck, _duckTarget, duckStep);
        if (_stingLeft > 0f) _stingLeft = MathF.Max(0f, _stingLeft - dt);
        _stingDuck = Toward(_stingDuck, _stingLeft > 0f ? UnderSting : 1f, _stingLeft > 0f ? dt / 0.12f : duckStep);
        float volume = audio.Volume * audio.PlayerGain(music: true);
        for (int d = 0; d < Stings; d++)
        {
            ref var s = ref _decks[d];
            if (s.Track is null) continue;
            s.Fade = Toward(s.Fade, s.FadingIn ? 1f : 0f, fadeStep);
            if (s.Fade <= 0f && !s.FadingIn)
            {
                s = default;
                continue;
            }
            s.Gain = MathF.Sin(s.Fade * MathF.PI / 2f) * _duck * _stingDuck * volume;
        }
        ref var sting = ref _decks[Stings];
        if (sting.Track is not null)
        {
            sting.Gain = volume;
            // Keep the deck until its tail has surely rung out, then free it.
            if (_stingLeft <= 0f && (sting.Fade -= dt / 4f) <= 0f) sting = default;
        }
        Push();
    }

    private static float Toward(float v, float target, float step) => v < target ? MathF.Min(target, v + step) : MathF.Max(target, v - step);

    private void Push()
    {
        if (_mixer is null) return;
        var control = new MixerControl { Intensity = Intensity };
        for (int d = 0; d < _decks.Length; d++)
            control.Decks[d] = new DeckControl { Track = _decks[d].Track, Serial = _decks[d].Serial, Gain = _decks[d].Gain };
        _mixer.Set(control);
    }

    private void AttachTo(IAudioBackend backend)
    {
        if (ReferenceEquals(backend, _attachedTo)) return;
        _attachedTo = backend;
        if (!backend.IsAudible || !_enabled) return;
        _mixer ??= new MusicMixer();
        backend.AttachMusic(_mixer);
    }
}
