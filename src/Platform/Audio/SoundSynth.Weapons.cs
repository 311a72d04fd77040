/*
 * Builds the raw samples for the weapon, hit and boss sounds, and sets how far repeated plays may
 * vary. Make falls back to MakeWeaponSound for names it has no case for, and Get attaches the
 * result of Spread to the finished clip. Nearly all recipes work alike: fill a buffer sample by
 * sample with filtered noise and a gliding sine, shape each layer with Env, then let Finish set
 * the level. Minigun differs because it has to loop, so it does its own levelling. Noise is seeded
 * afresh in each call, which keeps the samples repeatable.
 */
namespace Railshot.Platform.Audio;

/// <summary>
/// The weapons' and the hits' own sounds: each weapon fires with a voice of its own, a head, a torso and a
/// limb answer a hit differently, and a boss bursts low and long.
/// </summary>
public static partial class SoundSynth
{
    /// <summary>How much each play of a sound may vary in pitch and volume (shares either way).</summary>
    private static (float Pitch, float Volume) Spread(string name) => name switch
    {
        "pistol" or "shotgun" or "sling" or "axe" or "snake" or "grenade" or "rocket" => (0.05f, 0.1f),
        "hit_head" or "hit_body" or "hit_limb" or "hit" or "pop" => (0.07f, 0.12f),
        "burst" or "bigburst" or "explosion" => (0.04f, 0.08f),
        _ => (0f, 0f),
    };

    /// <summary>
    /// Matching is case-sensitive, and Make receives names already lowered by Get. A null here
    /// travels back through Make and makes Get return null. Minigun is absent because Make calls it
    /// directly.
    /// </summary>
    private static float[]? MakeWeaponSound(string name) => name switch
    {
        "pistol" => Pistol(),
        "shotgun" => Shotgun(),
        "sling" => Sling(),
        "axe" => AxeThrow(),
        "snake" => SnakeSpit(),
        "grenade" => GrenadeLaunch(),
        "rocket" => RocketLaunch(),
        "hit_head" => HeadHit(),
        "hit_body" => BodyHit(),
        "hit_limb" => LimbHit(),
        "bigburst" => BigBurst(),
        _ => null,
    };

    /// <summary>A two-pole state-variable filter: low, band and high outputs at once.</summary>
    private struct Svf
    {
        /// <summary>
        /// The first four are coefficients set by Tune; _ic1 and _ic2 are the filter's memory,
        /// carried from one Run to the next. As this is a mutable struct, a copy would carry on
        /// with its own separate memory.
        /// </summary>
        private float _a1, _a2, _a3, _k, _ic1, _ic2;

        public Svf(float cutoff, float resonance) => Tune(cutoff, resonance);

        /// <summary>
        /// Replaces the coefficients but leaves the memory alone, so a recipe can call it for each
        /// sample to sweep the cutoff without restarting the filter.
        /// </summary>
        public void Tune(float cutoff, float resonance)
        {
            // The clamp keeps the cutoff below half of Rate, where the tangent would blow up. At
            // 22050 the ceiling is 9922.5 Hz.
            float g = MathF.Tan(MathF.PI * Math.Clamp(cutoff, 20f, Rate * 0.45f) / Rate);
            // Damping falls as resonance rises: 0.5 gives 1, 0.75 gives 0.5, and 1 would give 0, a
            // filter that rings without dying away.
            _k = 2f - 2f * resonance;
            _a1 = 1f / (1f + g * (g + _k));
            _a2 = g * _a1;
            _a3 = g * _a2;
        }

        /// <summary>
        /// These hold the results of the latest Run, so read them after it; Tune does not refresh
        /// them.
        /// </summary>
        public float Low, Band, High;

        /// <summary>
        /// Advances the filter by one sample, so call it once per output sample. The memory must be
        /// updated after v1 and v2, since both are worked out from the old values.
        /// </summary>
        public void Run(float x)
        {
            float v3 = x - _ic2;
            float v1 = _a1 * _ic1 + _a2 * v3;
            float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
            _ic1 = 2f * v1 - _ic1;
            _ic2 = 2f * v2 - _ic2;
            Low = v2;
            Band = v1;
            High = x - _k * v1 - v2;
        }
    }

    /// <summary>
    /// Phase counts whole cycles, not radians: 0.25 gives 1. Recipes with a gliding pitch add
    /// frequency / Rate to a running phase, so the wave stays continuous while the pitch moves.
    /// </summary>
    private static float Sin(double phase) => (float)Math.Sin(phase * 2 * Math.PI);

    /// <summary>A sharp crack with a short low thump and a little room after it.</summary>
    private static float[] Pistol()
    {
        var s = Buffer(0.3f);
        var n = new Noise(131);
        var crack = new Svf(2600f, 0.35f);
        float room = 0;
        double ph = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float x = n.Next();
            crack.Run(x);
            // A one-pole low-pass: room moves 7% of the way towards the noise at each sample,
            // leaving a dull rumble that outlasts the crack.
            room += (x - room) * 0.07f;
            // The thump drops from 260 Hz towards 70 Hz.
            ph += (70 + 190 * MathF.Exp(-t * 30f)) / Rate;
            s[i] = crack.Band * 1.6f * Env(t, 0.0006f, 0.014f) + 0.9f * Sin(ph) * Env(t, 0.001f, 0.045f) + room * 0.9f * Env(t, 0.003f, 0.08f);
        }
        return Finish(s, 0.8f);
    }

    /// <summary>A heavy, dark blast, then the pump racking: chk-chk.</summary>
    private static float[] Shotgun()
    {
        var s = Buffer(0.7f);
        var n = new Noise(149);
        float lp = 0;
        var click = new Svf(1700f, 0.5f);
        var clack = new Svf(2600f, 0.5f);
        double ph = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float x = n.Next();
            // The low-pass opens wide at first (0.56) and closes towards 0.06, so the blast starts
            // bright and darkens.
            float c = 0.06f + 0.5f * MathF.Exp(-t * 22f);
            lp += (x - lp) * c;
            ph += (42 + 90 * MathF.Exp(-t * 18f)) / Rate;
            float blast = lp * 1.3f * Env(t, 0.001f, 0.11f) + Sin(ph) * Env(t, 0.002f, 0.1f);
            // Both filters run from the first sample, though they are not heard until later, so
            // they are already settled when the pump sounds open.
            click.Run(x);
            clack.Run(x);
            // The time tests are needed as well as the shifted envelopes: before its start Env
            // would see a negative time, and at t = 0 the first click would be scaled by -0.42 /
            // 0.0005 = -840.
            float pump = (t > 0.42f ? click.Band * Env(t - 0.42f, 0.0005f, 0.008f) : 0f) + (t > 0.53f ? clack.Band * Env(t - 0.53f, 0.0005f, 0.01f) : 0f);
            s[i] = blast + pump * 0.9f;
        }
        return Finish(s, 0.85f);
    }

    /// <summary>The band's snap and the stone whistling away.</summary>
    private static float[] Sling()
    {
        var s = Buffer(0.34f);
        var n = new Noise(163);
        var air = new Svf(500f, 0.5f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // The band climbs from 500 Hz to 3500 Hz over the length of the buffer.
            air.Tune(500f + 3000f * t / 0.34f, 0.55f);
            air.Run(n.Next());
            // Half a sine swells and fades over 0.3 s; Min then holds it at the end, near zero,
            // instead of letting it swing negative.
            float whoosh = air.Band * MathF.Sin(MathF.PI * Math.Min(1f, t / 0.3f)) * 0.9f;
            // This draws a second noise value per sample, so reordering or removing a draw changes
            // both the snap and the whoosh.
            float snap = Sin(t * 240) * Env(t, 0.0008f, 0.025f) + n.Next() * 0.3f * Env(t, 0.0003f, 0.004f);
            s[i] = snap + whoosh;
        }
        return Finish(s, 0.7f);
    }

    /// <summary>An axe turning over and over as it flies: a whoosh that pulses.</summary>
    private static float[] AxeThrow()
    {
        var s = Buffer(0.42f);
        var n = new Noise(173);
        var air = new Svf(900f, 0.45f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // The cutoff swings between 200 and 1200 Hz, 13 times a second.
            air.Tune(700f + 500f * MathF.Sin(2f * MathF.PI * 13f * t), 0.5f);
            air.Run(n.Next());
            // Loudness pulses at the same 13 Hz but 1.5 radians later, about 18 ms, so each turn
            // brightens before it is loudest. Squaring it below narrows the pulses.
            float spin = 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * 13f * t - 1.5f);
            float bell = MathF.Sin(MathF.PI * t / 0.42f);
            s[i] = air.Band * spin * spin * bell * 1.4f + air.Low * 0.25f * bell;
        }
        return Finish(s, 0.7f);
    }

    /// <summary>A hiss and a wet little pop.</summary>
    private static float[] SnakeSpit()
    {
        var s = Buffer(0.42f);
        var n = new Noise(181);
        var hiss = new Svf(5000f, 0.2f);
        double ph = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            hiss.Run(n.Next());
            // The pop glides from 520 Hz down to 240 Hz at 0.4 s, where Min stops the fall.
            ph += (520 - 700 * Math.Min(t, 0.4f)) / Rate;
            float pop = Sin(ph) * Env(t, 0.001f, 0.03f);
            // The hiss takes 25 ms to rise, so the pop is heard first. The 31 Hz flutter moves its
            // level between 0.6 and 1.
            s[i] = hiss.High * 0.8f * Env(t, 0.025f, 0.12f) * (0.8f + 0.2f * MathF.Sin(2f * MathF.PI * 31f * t)) + pop;
        }
        return Finish(s, 0.6f);
    }

    /// <summary>A hollow tube's thoonk.</summary>
    private static float[] GrenadeLaunch()
    {
        var s = Buffer(0.32f);
        var n = new Noise(191);
        // A resonance of 0.75 makes the band ring near 420 Hz, which gives the noise its hollow
        // colour.
        var tube = new Svf(420f, 0.75f);
        float lp = 0;
        double ph = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float x = n.Next();
            tube.Run(x);
            lp += (x - lp) * 0.12f;
            ph += (90 + 150 * MathF.Exp(-t * 35f)) / Rate;
            s[i] = Sin(ph) * Env(t, 0.001f, 0.06f) + tube.Band * 2f * Env(t, 0.001f, 0.05f) + lp * 0.6f * Env(t, 0.001f, 0.03f);
        }
        return Finish(s, 0.75f);
    }

    /// <summary>Ignition, then the motor roaring off.</summary>
    private static float[] RocketLaunch()
    {
        var s = Buffer(0.95f);
        var n = new Noise(199);
        var roar = new Svf(400f, 0.3f);
        double ph = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float x = n.Next();
            // The cutoff follows a bell curve: about 2050 Hz at the start, 2500 Hz at 0.12 s, then
            // back towards 300 Hz as the roar recedes.
            roar.Tune(300f + 2200f * MathF.Exp(-MathF.Pow((t - 0.12f) / 0.25f, 2f)), 0.3f);
            roar.Run(x);
            ph += 58.0 / Rate;
            float body = (roar.Low * 1.2f + roar.Band * 0.8f) * Env(t, 0.03f, 0.35f);
            s[i] = body + Sin(ph) * 0.5f * Env(t, 0.02f, 0.25f) + x * 0.5f * Env(t, 0.0005f, 0.008f);
        }
        return Finish(s, 0.8f);
    }

    /// <summary>
    /// The minigun's rattle, twenty rounds a second over the whine of its motor, looping without a seam: the
    /// motor's tone fits a whole number of cycles in the loop and the loop is the second of two passes.
    /// </summary>
    private static float[] Minigun()
    {
        const int rounds = 10;
        const float gap = 0.05f;
        // 10 rounds of 0.05 s make 11025 samples. Changing either constant also changes how many
        // motor turns fit in the loop.
        int length = (int)(rounds * gap * Rate);
        var s = new float[length];
        var n = new Noise(97);
        var crack = new Svf(2200f, 0.3f);
        float lp = 0, whine = 0;
        double ph = 0, motor = 0;
        for (int i = 0; i < length * 2; i++)
        {
            float t = (i % length) / (float)Rate;
            // Time since the current round began; it returns to zero every 50 ms and so restarts
            // the envelopes and the thump's drop from 200 Hz.
            float u = t % gap;
            float x = n.Next();
            crack.Run(x);
            lp += (x - lp) * 0.25f;
            ph += (60 + 140 * MathF.Exp(-u * 120f)) / Rate;
            // 200 Hz: exactly 100 turns in the half-second loop.
            motor += 200.0 / Rate;
            // Turns the fraction of a motor turn into a saw from -1 to 1, which the next line
            // softens.
            float saw = (float)(2 * (motor - Math.Floor(motor)) - 1);
            whine += (saw - whine) * 0.08f;
            float round = crack.Band * 1.3f * Env(u, 0.0004f, 0.006f) + Sin(ph) * 0.7f * Env(u, 0.0008f, 0.014f) + lp * 0.35f * Env(u, 0.001f, 0.01f);
            // The first pass is thrown away. It only warms up the filters, so the loop's first
            // sample has the memory of a running gun and not of silence.
            if (i >= length) s[i - length] = round + whine * 0.12f;
        }
        // Finish is not used here, as its end fades would cut a dip into every repeat. The tiny
        // starting peak prevents a division by zero.
        float peak = 1e-6f;
        foreach (var v in s) peak = MathF.Max(peak, MathF.Abs(v));
        for (int i = 0; i < s.Length; i++) s[i] *= 0.7f / peak;
        return s;
    }

    /// <summary>A bright wooden bonk: the head.</summary>
    private static float[] HeadHit()
    {
        var s = Buffer(0.16f);
        var n = new Noise(211);
        var click = new Svf(6000f, 0.2f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            click.Run(n.Next());
            // The tone's factor slides from 980 to 862.4 over the first 50 ms, then stays there.
            float f = 980f * (1f - 0.12f * MathF.Min(1f, t * 20f));
            // The overtone at 2.76 times the tone is not a whole multiple, so it sounds struck
            // rather than sung, and it dies in about a third of the time.
            s[i] = Sin(t * f) * Env(t, 0.0005f, 0.035f) + 0.45f * Sin(t * f * 2.76f) * Env(t, 0.0005f, 0.012f) + click.High * 0.5f * Env(t, 0.0002f, 0.003f);
        }
        return Finish(s, 0.8f);
    }

    /// <summary>A dull low thump: the torso.</summary>
    private static float[] BodyHit()
    {
        var s = Buffer(0.2f);
        var n = new Noise(223);
        float lp = 0;
        double ph = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            lp += (n.Next() - lp) * 0.09f;
            // The thump drops from 152 Hz towards 72 Hz.
            ph += (72 + 80 * MathF.Exp(-t * 40f)) / Rate;
            s[i] = Sin(ph) * Env(t, 0.001f, 0.055f) + lp * 1.6f * Env(t, 0.001f, 0.035f);
        }
        return Finish(s, 0.8f);
    }

    /// <summary>A short mid whack: an arm or a leg.</summary>
    private static float[] LimbHit()
    {
        var s = Buffer(0.12f);
        var n = new Noise(227);
        var band = new Svf(1300f, 0.55f);
        double ph = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            band.Run(n.Next());
            ph += (300 + 160 * MathF.Exp(-t * 60f)) / Rate;
            // A triangle wave made from the distance to the nearest whole cycle: phase 0 gives -1,
            // 0.25 gives 0 and 0.5 gives 1.
            float tri = (float)(2 * Math.Abs(2 * (ph - Math.Floor(ph + 0.5))) - 1);
            s[i] = tri * 0.8f * Env(t, 0.0008f, 0.022f) + band.Band * 1.5f * Env(t, 0.0004f, 0.012f);
        }
        return Finish(s, 0.8f);
    }

    /// <summary>A boss bursting: a deep, long boom with debris crackling down after it.</summary>
    private static float[] BigBurst()
    {
        var s = Buffer(1.2f);
        var n = new Noise(233);
        float lp = 0, lp2 = 0;
        var crackle = new Noise(239);
        double ph = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float x = n.Next();
            float c = 0.04f + 0.35f * MathF.Exp(-t * 9f);
            lp += (x - lp) * c;
            // A second low-pass on top of the first takes more of the hiss off the boom.
            lp2 += (lp - lp2) * 0.3f;
            ph += (28 + 60 * MathF.Exp(-t * 6f)) / Rate;
            float boom = Sin(ph) * Env(t, 0.004f, 0.32f) + lp2 * 1.5f * Env(t, 0.004f, 0.28f);
            float k = crackle.Next();
            // With k spread evenly over -1 to 1, about 0.75% of samples pass, some 165 grains a
            // second. The separate generator picks the moments and x the height; testing x itself
            // would make every grain nearly the same.
            float debris = t > 0.18f && k > 0.985f ? x * Env(t - 0.18f, 0.01f, 0.3f) * 0.8f : 0f;
            s[i] = boom + debris;
        }
        return Finish(s, 0.95f);
    }
}
