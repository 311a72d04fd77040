/*
 * Makes sound clips by name out of plain arithmetic. Get looks in the engine's cache, and on a
 * miss has Make compute the samples, adds the pitch and volume spread and stores the clip. Each
 * recipe allocates a Buffer, adds up oscillators and noise shaped by Env, and hands the array to
 * Finish for its final level and end fades. Recipes share no mutable state, so they can run in any
 * order.
 */
namespace Railshot.Platform.Audio;

/// <summary>
/// The game's sounds, made from oscillators and noise at start-up: short, bright and cheap. The same
/// name always gives the same samples.
/// </summary>
public static partial class SoundSynth
{
    /// <summary>
    /// Samples per second for every recipe and clip. The low-pass factors in the recipes apply per
    /// sample, so a different rate would shift their tone, while pitches and envelope times would
    /// hold.
    /// </summary>
    internal const int Rate = 22050;

    /// <summary>
    /// Get does not consult this list: a new sound needs a case in Make or MakeWeaponSound as well
    /// as an entry here. Write entries in lower case, as those switches match exactly.
    /// </summary>
    internal static readonly string[] Names =
    {
        "shot", "hit", "burst", "coin", "star", "chest", "click", "explosion", "lose", "win",
        "whoosh", "pop", "laser", "ball", "unlock", "headshot", "minigun",
        "pistol", "shotgun", "sling", "axe", "snake", "grenade", "rocket", "hit_head", "hit_body", "hit_limb", "bigburst",
    };

    /// <summary>
    /// Get obtains this through the current engine's Service and not from a static field, so the
    /// clips go with the engine.
    /// </summary>
    private sealed class Cache
    {
        /// <summary>
        /// Ignoring case lets "Coin" and "coin" share one clip, which keeps the spelling of whoever
        /// asked first.
        /// </summary>
        public readonly Dictionary<string, AudioClip> Clips = new(StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>The engine's clip of that name, made on first use; null for an unknown name.</summary>
    public static AudioClip? Get(string name)
    {
        var cache = Engine.Current.Service(static _ => new Cache());
        if (cache.Clips.TryGetValue(name, out var c)) return c;
        // The switches in Make and Spread are case-sensitive, hence the lowering. An unknown name
        // is not remembered, so asking again goes through the switches again.
        var samples = Make(name.ToLowerInvariant());
        if (samples is null) return null;
        var (pitchSpread, volumeSpread) = Spread(name.ToLowerInvariant());
        c = new AudioClip(name, samples, Rate) { PitchSpread = pitchSpread, VolumeSpread = volumeSpread };
        cache.Clips[name] = c;
        return c;
    }

    /// <summary>Samples of a named sound, or null.</summary>
    internal static float[]? Make(string name) => name switch
    {
        "shot" => Shot(),
        "hit" => Hit(),
        "burst" => Burst(),
        "coin" => Coin(),
        "star" => Star(),
        "chest" => Chest(),
        "click" => Click(),
        "explosion" => Explosion(),
        "lose" => Melody(new[] { 523.25f, 415.3f, 349.23f, 261.63f }, 0.19f, Wave.Triangle, 0.5f),
        "win" => Melody(new[] { 523.25f, 659.25f, 783.99f, 1046.5f }, 0.13f, Wave.Square, 0.35f, tail: 0.35f),
        "whoosh" => Whoosh(),
        "pop" => Pop(),
        "laser" => Laser(),
        "ball" => Ball(),
        "unlock" => Melody(new[] { 783.99f, 1174.66f }, 0.09f, Wave.Square, 0.3f, tail: 0.2f),
        "headshot" => Melody(new[] { 880f, 1318.5f }, 0.06f, Wave.Square, 0.3f, tail: 0.1f),
        "minigun" => Minigun(),
        _ => MakeWeaponSound(name),
    };

    /// <summary>
    /// Saw has no arm of its own in Osc; it is the default there, so a new shape needs its own arm
    /// or it will sound as a saw.
    /// </summary>
    private enum Wave { Sine, Square, Triangle, Saw }

    /// <summary>
    /// Phase is in cycles, and only its fraction counts; the floor makes negative phases wrap too,
    /// so -0.25 reads as 0.75. The triangle starts at -1, reaches 1 at half a cycle and returns.
    /// </summary>
    private static float Osc(Wave w, double phase)
    {
        double p = phase - Math.Floor(phase);
        return w switch
        {
            Wave.Sine => (float)Math.Sin(p * 2 * Math.PI),
            Wave.Square => p < 0.5 ? 1f : -1f,
            Wave.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            _ => (float)(2 * p - 1),
        };
    }

    /// <summary>Deterministic white noise.</summary>
    private struct Noise(uint seed)
    {
        /// <summary>
        /// Zero must be replaced, because shifts and xors of zero give zero and the noise would be
        /// stuck at -1.
        /// </summary>
        private uint _s = seed == 0 ? 1u : seed;

        /// <summary>
        /// A xorshift step, scaled to the range -1 to 1. It changes the struct itself, so keep the
        /// generator in one local variable; a copy would repeat the same values.
        /// </summary>
        public float Next()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            return _s / (float)uint.MaxValue * 2f - 1f;
        }
    }

    /// <summary>
    /// The length is cut to whole samples: 0.3 s gives 6615. The array starts as silence.
    /// </summary>
    private static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    /// <summary>
    /// Rises in a straight line to 1 over the attack, then falls to about 37% after each further
    /// decay time. Env(0.037, 0.002, 0.035) is exp(-1), about 0.37. Time must not be negative, or
    /// the rising branch returns a negative gain; callers with a delayed layer test the time first.
    /// </summary>
    private static float Env(float t, float attack, float decay) => t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>
    /// Scales the array in place so its loudest sample equals gain, then returns the same array.
    /// The weights inside a recipe therefore set only the balance between its layers, not the final
    /// loudness.
    /// </summary>
    private static float[] Finish(float[] s, float gain)
    {
        // Starting just above zero lets a silent buffer through without dividing by zero.
        float peak = 1e-6f;
        foreach (var v in s) peak = MathF.Max(peak, MathF.Abs(v));
        float k = gain / peak;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        // Short fades at both ends keep clicks out.
        int fade = Math.Min(64, s.Length / 4);
        // Both ends reach exactly zero. At 64 samples each fade lasts about 3 ms; the quarter
        // limit keeps the two from meeting in a very short buffer. They come after the scaling, so
        // a peak inside a fade ends below gain.
        for (int i = 0; i < fade; i++)
        {
            s[i] *= i / (float)fade;
            s[^(i + 1)] *= i / (float)fade;
        }
        return s;
    }

    /// <summary>
    /// Softened noise over a sine that falls from 180 Hz to about 100 Hz by the end.
    /// </summary>
    private static float[] Shot()
    {
        var s = Buffer(0.16f);
        var n = new Noise(11);
        float lp = 0;
        double ph = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            lp += (n.Next() - lp) * 0.35f;
            ph += (180 - 500 * t) / Rate;
            s[i] = lp * Env(t, 0.002f, 0.035f) + 0.8f * Osc(Wave.Sine, ph) * Env(t, 0.002f, 0.05f);
        }
        return Finish(s, 0.8f);
    }

    /// <summary>
    /// A triangle falling from 420 Hz to about 240 Hz, with a tick of noise that is gone within a
    /// few hundredths of a second.
    /// </summary>
    private static float[] Hit()
    {
        var s = Buffer(0.12f);
        var n = new Noise(23);
        double ph = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            ph += (420 - 1500 * t) / Rate;
            s[i] = 0.7f * Osc(Wave.Triangle, ph) * Env(t, 0.001f, 0.03f) + 0.3f * n.Next() * Env(t, 0.0005f, 0.008f);
        }
        return Finish(s, 0.8f);
    }

    private static float[] Burst()
    {
        var s = Buffer(0.38f);
        var n = new Noise(37);
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // The low-pass factor shrinks from 0.53 towards 0.03, so the noise turns from bright
            // to dull as it fades.
            float cut = 0.5f * MathF.Exp(-t * 8f) + 0.03f;
            lp += (n.Next() - lp) * cut;
            s[i] = lp * Env(t, 0.003f, 0.09f) + 0.4f * Osc(Wave.Sine, t * 90) * Env(t, 0.003f, 0.07f);
        }
        return Finish(s, 0.85f);
    }

    private static float[] Coin()
    {
        var s = Buffer(0.3f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f = t < 0.07f ? 987.77f : 1318.5f;
            // The envelope is not restarted for the second note; only its decay shortens from 0.2
            // to 0.09, so the higher note enters at about 0.47 and fades sooner.
            s[i] = Osc(Wave.Square, t * f) * 0.5f * Env(t, 0.002f, t < 0.07f ? 0.2f : 0.09f);
        }
        return Finish(s, 0.55f);
    }

    private static float[] Star()
    {
        var s = Buffer(0.45f);
        float[] notes = { 1046.5f, 1318.5f, 1568f, 2093f };
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float v = 0;
            for (int k = 0; k < notes.Length; k++)
            {
                float t0 = k * 0.05f;
                // Notes start 50 ms apart and ring over one another. One that has not begun is
                // skipped, since its time would be negative.
                if (t < t0) continue;
                v += Osc(Wave.Sine, (t - t0) * notes[k]) * Env(t - t0, 0.003f, 0.12f) + 0.3f * Osc(Wave.Sine, (t - t0) * notes[k] * 2) * Env(t - t0, 0.003f, 0.05f);
            }
            s[i] = v;
        }
        return Finish(s, 0.6f);
    }

    private static float[] Chest()
    {
        var s = Buffer(0.7f);
        var n = new Noise(53);
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            lp += (n.Next() - lp) * 0.12f;
            float thunk = (lp + 0.8f * Osc(Wave.Sine, t * 110)) * Env(t, 0.002f, 0.06f);
            // The shimmer waits 0.12 s, until the thunk has mostly died, and its envelope counts
            // from that moment.
            float shimmer = t < 0.12f ? 0 : (Osc(Wave.Sine, t * 1568) + Osc(Wave.Sine, t * 2349)) * 0.25f * Env(t - 0.12f, 0.01f, 0.2f);
            s[i] = thunk + shimmer;
        }
        return Finish(s, 0.75f);
    }

    private static float[] Click()
    {
        var s = Buffer(0.04f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            s[i] = Osc(Wave.Sine, t * 1800) * Env(t, 0.0005f, 0.006f);
        }
        return Finish(s, 0.5f);
    }

    private static float[] Explosion()
    {
        var s = Buffer(0.9f);
        var n = new Noise(71);
        float lp = 0, lp2 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            lp += (n.Next() - lp) * 0.08f;
            lp2 += (lp - lp2) * 0.2f;
            // The phase is the integral of a falling pitch: 55t - 20t² means 55 - 40t Hz, so the
            // rumble sinks from 55 Hz to 19 Hz at 0.9 s.
            s[i] = lp2 * Env(t, 0.005f, 0.25f) + 0.6f * Osc(Wave.Sine, 55 * t - 20 * t * t) * Env(t, 0.005f, 0.18f);
        }
        return Finish(s, 0.9f);
    }

    /// <summary>
    /// Plays the notes one after another, each for step seconds, and lets the last ring on for
    /// tail. For "win" that is 4 × 0.13 + 0.35 = 0.87 s. There must be at least one note and a
    /// positive step.
    /// </summary>
    private static float[] Melody(float[] notes, float step, Wave wave, float gain, float tail = 0.2f)
    {
        var s = Buffer(notes.Length * step + tail);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // Min keeps the last note playing through the tail, where t / step would run past the
            // array.
            int k = Math.Min(notes.Length - 1, (int)(t / step));
            float tt = t - k * step;
            // The last note decays more slowly so it fills the tail: 0.26 s for "win", against
            // 0.078 s for the notes before it.
            float decay = k == notes.Length - 1 ? tail * 0.6f + 0.05f : step * 0.6f;
            s[i] = Osc(wave, t * notes[k]) * Env(tt, 0.004f, decay);
        }
        return Finish(s, gain);
    }

    private static float[] Whoosh()
    {
        var s = Buffer(0.3f);
        var n = new Noise(89);
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // The filter opens and closes along with the loudness, from 0.05 to 0.3 and back, both
            // peaking halfway. The 0.3 s here and in the next sine must match the buffer's length.
            float cut = 0.05f + 0.25f * MathF.Sin(MathF.PI * t / 0.3f);
            lp += (n.Next() - lp) * cut;
            s[i] = lp * MathF.Sin(MathF.PI * t / 0.3f);
        }
        return Finish(s, 0.6f);
    }

    private static float[] Pop()
    {
        var s = Buffer(0.09f);
        double ph = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // The pitch rises, from 300 Hz to about 500 Hz.
            ph += (300 + 2200 * t) / Rate;
            s[i] = Osc(Wave.Sine, ph) * Env(t, 0.001f, 0.025f);
        }
        return Finish(s, 0.7f);
    }

    private static float[] Laser()
    {
        var s = Buffer(0.22f);
        double ph = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // Falls from 1600 Hz to 500 Hz at the end of the buffer; a longer buffer would take it
            // through zero at 0.32 s.
            ph += (1600 - 5000 * t) / Rate;
            s[i] = Osc(Wave.Saw, ph) * 0.5f * Env(t, 0.002f, 0.08f);
        }
        return Finish(s, 0.5f);
    }

    private static float[] Ball()
    {
        var s = Buffer(0.16f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // A steady 660 Hz with its octave at 0.4 of the strength; as the pitch never moves,
            // time times frequency serves as the phase.
            s[i] = (Osc(Wave.Sine, t * 660) + 0.4f * Osc(Wave.Sine, t * 1320)) * Env(t, 0.002f, 0.05f);
        }
        return Finish(s, 0.6f);
    }
}
