using System.Runtime.CompilerServices;

namespace Railshot.Platform.Audio.Music;

/// <summary>What one deck should do: the track it plays (null: none), a count that restarts it, and its gain.</summary>
public struct DeckControl
{
    public MusicTrack? Track;
    public int Serial;
    public float Gain;
}

[InlineArray(MusicMixer.DeckCount)]
internal struct DeckControls
{
    private DeckControl _first;
}

/// <summary>The mixer's orders for the next block: one entry per deck and the intensity of layered tracks.</summary>
public struct MixerControl
{
    internal DeckControls Decks;
    public int Intensity;
}

/// <summary>
/// Mixes the music: three decks for crossfading tracks and one for stings, a shared room reverb and a
/// gentle limiter, into interleaved stereo floats. The game thread sets the orders once a frame
/// (<see cref="Set"/>); the sound device's thread calls <see cref="Render"/>. Gains glide sample by
/// sample toward their orders, so no change clicks. Nothing here allocates once made.
/// </summary>
public sealed class MusicMixer
{
    internal const int DeckCount = 4;
    public const int StingDeck = DeckCount - 1;
    internal const int Block = 256;

    /// <summary>Where the music sits under the effects: tracks are written at full level, and the mix takes them down to this.</summary>
    internal const float MasterGain = 0.42f;

    // About 12 ms to reach a new gain: fast enough to follow a fade, slow enough not to click.
    private static readonly float Glide = 1f - MathF.Exp(-1f / (0.012f * MusicTrack.Rate));

    private readonly Deck[] _decks = new Deck[DeckCount];
    private readonly int[] _serials = new int[DeckCount];
    private readonly float[] _gains = new float[DeckCount];
    private readonly Reverb _reverb = new();
    private readonly float[] _left = new float[Block], _right = new float[Block], _send = new float[Block];
    private readonly float[] _busL = new float[Block], _busR = new float[Block], _busSend = new float[Block];
    private readonly object _gate = new();
    private MixerControl _pending;
    private MixerControl _now;
    private float _limit = 1f;

    public MusicMixer()
    {
        for (int i = 0; i < DeckCount; i++)
        {
            _decks[i] = new Deck(Block);
            _serials[i] = -1;
        }
    }

    /// <summary>Bytes of buffers the mixer holds (voices, echoes, reverb, blocks).</summary>
    public long Bytes => DeckCount * Deck.BytesFor(Block) + _reverb.Bytes + 6L * Block * sizeof(float);

    /// <summary>The orders for the next block (any thread).</summary>
    public void Set(in MixerControl control)
    {
        lock (_gate) _pending = control;
    }

    /// <summary>The frame within its pass of the track on deck <paramref name="deck"/> (for tests and tools).</summary>
    internal int PositionOf(int deck) => _decks[deck].Position;

    /// <summary>Fills <paramref name="output"/> (interleaved left, right) with <paramref name="frames"/> frames.</summary>
    public void Render(Span<float> output, int frames)
    {
        lock (_gate) _now = _pending;
        for (int d = 0; d < DeckCount; d++)
        {
            ref var c = ref _now.Decks[d];
            var deck = _decks[d];
            deck.Intensity = _now.Intensity;
            if (c.Track is null)
            {
                if (deck.Track is not null || _serials[d] != -1) deck.Stop();
                _serials[d] = -1;
                continue;
            }
            if (c.Serial != _serials[d] || deck.Track is null && _serials[d] == -1)
            {
                _serials[d] = c.Serial;
                deck.Start(c.Track);
            }
        }
        int done = 0;
        while (done < frames)
        {
            int n = Math.Min(Block, frames - done);
            RenderBlock(output.Slice(done * 2, n * 2), n);
            done += n;
        }
    }

    private void RenderBlock(Span<float> output, int n)
    {
        var busL = _busL.AsSpan(0, n);
        var busR = _busR.AsSpan(0, n);
        var busSend = _busSend.AsSpan(0, n);
        busL.Clear();
        busR.Clear();
        busSend.Clear();
        for (int d = 0; d < DeckCount; d++)
        {
            var deck = _decks[d];
            float target = _now.Decks[d].Track is { } t ? _now.Decks[d].Gain * t.Volume * MasterGain : 0f;
            float g = _gains[d];
            if (!deck.Sounding)
            {
                _gains[d] = target;
                continue;
            }
            var l = _left.AsSpan(0, n);
            var r = _right.AsSpan(0, n);
            var s = _send.AsSpan(0, n);
            l.Clear();
            r.Clear();
            s.Clear();
            deck.Render(l, r, s, n);
            for (int i = 0; i < n; i++)
            {
                g += (target - g) * Glide;
                busL[i] += l[i] * g;
                busR[i] += r[i] * g;
                busSend[i] += s[i] * g;
            }
            _gains[d] = g;
        }
        _reverb.Process(busSend, busL, busR, 1f);
        // A limiter that only leans in on peaks: fast down, slow back up.
        float limit = _limit;
        for (int i = 0; i < n; i++)
        {
            float peak = MathF.Max(MathF.Abs(busL[i]), MathF.Abs(busR[i]));
            float want = peak > 0.8f ? 0.8f / peak : 1f;
            limit = want < limit ? want : limit + (1f - limit) * 0.0002f;
            output[2 * i] = busL[i] * limit;
            output[2 * i + 1] = busR[i] * limit;
        }
        _limit = limit;
    }

    /// <summary>Renders a track alone, at full gain, for <paramref name="frames"/> frames: tools, tests and the bench.</summary>
    public static float[] Offline(MusicTrack track, int frames, int intensity = 99)
    {
        var mixer = new MusicMixer();
        var control = new MixerControl { Intensity = intensity };
        control.Decks[0] = new DeckControl { Track = track, Serial = 1, Gain = 1f };
        mixer.Set(control);
        mixer._gains[0] = MasterGain * track.Volume;
        var output = new float[frames * 2];
        mixer.Render(output, frames);
        return output;
    }
}
