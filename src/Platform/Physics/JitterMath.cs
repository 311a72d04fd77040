/*
 * Converts between System.Numerics and Jitter types by reinterpreting their memory, which holds
 * only while field order and size match, and adds small helpers for rotation speed and approximate
 * comparison.
 */
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Railshot.Platform.Physics;

/// <summary>Jitter's vectors and quaternions share the layout of System.Numerics, so they convert in place.</summary>
internal static class JitterMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(Vector3 v) => Unsafe.As<Vector3, JVector>(ref v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToN(JVector v) => Unsafe.As<JVector, Vector3>(ref v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(Quaternion q) => Unsafe.As<Quaternion, JQuaternion>(ref q);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToN(JQuaternion q) => Unsafe.As<JQuaternion, Quaternion>(ref q);

    public static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>Angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/> seconds.</summary>
    public static Vector3 AngularVelocity(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        // A quaternion and its negative are the same rotation; a non-negative W picks the shorter
        // way, 10 degrees back rather than 350 forward.
        if (delta.W < 0f) delta = -delta;
        float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        // Almost no turn leaves no axis to divide by.
        if (sinHalf < 1e-7f) return Vector3.Zero;
        // W and sinHalf describe half the angle, hence the doubling: a 90 degree turn in 0.02 s
        // gives 1.571 / 0.02, about 78.5 radians per second.
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
    }

    public static bool NearlyEqual(Vector3 a, Vector3 b, float eps = 1e-5f) => Vector3.DistanceSquared(a, b) <= eps * eps;

    /// <summary>
    /// The absolute value treats q and -q as equal. For unit quaternions the default eps accepts
    /// turns up to about half a degree.
    /// </summary>
    public static bool NearlyEqual(Quaternion a, Quaternion b, float eps = 1e-5f) => MathF.Abs(Quaternion.Dot(a, b)) >= 1f - eps;
}
