/*
 * Stateless number, vector and angle helpers; the vector ones treat lengths under 1e-9 as zero to
 * avoid dividing by them.
 */
using System.Numerics;

namespace Railshot.Platform.Core;

/// <summary>Small numeric helpers the game uses all over.</summary>
public static class MathUtil
{
    /// <summary>World up (+y).</summary>
    public static readonly Vector3 Up = new(0f, 1f, 0f);

    internal const float Deg2Rad = MathF.PI / 180f;
    internal const float Rad2Deg = 180f / MathF.PI;

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        float len = d.Length();
        if (len <= maxDistance || len < 1e-9f) return target;
        return current + d / len * maxDistance;
    }

    public static Vector3 Normalized(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-9f ? v / len : Vector3.Zero;
    }

    /// <summary>
    /// Floor rounds down, so negative input wraps upward: -30 over 360 gives 330. The clamp catches
    /// rounding at the ends.
    /// </summary>
    internal static float Repeat(float t, float length) => Math.Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary>
    /// Shortest signed turn, in (-180, 180]: from 350 to 10 gives 20, from 10 to 350 gives 340 and
    /// so -20.
    /// </summary>
    public static float DeltaAngle(float current, float target)
    {
        float d = Repeat(target - current, 360f);
        return d > 180f ? d - 360f : d;
    }
}
