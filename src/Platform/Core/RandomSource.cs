/*
 * Produces repeatable random numbers from four words of state that Reset derives from the seed.
 * Draws pass through NextUInt, which advances the state, so the order and number of calls decide
 * what later ones return.
 */
using System.Numerics;

namespace Railshot.Platform.Core;

/// <summary>xoshiro128** seeded through splitmix: small, fast and the same on every runtime.</summary>
public sealed class RandomSource
{
    private uint _s0, _s1, _s2, _s3;

    public RandomSource(int seed) => Reset(seed);

    internal void Reset(int seed)
    {
        ulong x = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        _s0 = (uint)SplitMix(ref x);
        _s1 = (uint)SplitMix(ref x);
        _s2 = (uint)SplitMix(ref x);
        _s3 = (uint)SplitMix(ref x);
        // With all four words at zero, NextUInt would return zero for ever.
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    internal uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    public int NextInt(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        // Scales the draw to the span by keeping the high 32 bits of the product: a draw of
        // 2147483648 with span 6 gives 3.
        return (int)(min + (long)((NextUInt() * span) >> 32));
    }

    public float NextFloat(float min, float max)
    {
        // 24 random bits over 2^24 - 1 so that both ends can come up.
        float t = (NextUInt() >> 8) / 16777215f;
        return min + (max - min) * t;
    }

    internal Vector3 InsideUnitSphere()
    {
        while (true)
        {
            // Points of the cube outside the ball are thrown away, so the number of draws varies.
            var v = new Vector3(NextFloat(-1, 1), NextFloat(-1, 1), NextFloat(-1, 1));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
