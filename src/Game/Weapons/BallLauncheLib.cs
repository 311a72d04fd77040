using System.Globalization;
using Railshot.Platform.Rendering;

namespace Railshot.Game.Weapons;

/// <summary>
/// Works out the launch velocity that carries a free-flying body from here to <see cref="Target"/> under
/// gravity, and draws the flight for ten seconds. The high arc at <see cref="InitialSpeed"/> when that
/// speed can reach the target, otherwise an arc that tops out <see cref="TopHeight"/> above the start.
/// </summary>
public class BallLauncheLib : Behaviour
{
    public Transform? Target;
    public float InitialSpeed = 10f;
    public int TopHeight = 10;

    public Vector3 shootingTarget => Target != null ? Target.position : Vector3.Zero;

    /// <summary>Gravity's y in whole units, truncated toward zero (-9.81 gives -9); the apex solver and the drawn path use it.</summary>
    public int v_gravity => (int)Physics.gravity.Y;

    private int v_h => TopHeight;

    private static readonly Color PathColor = new(0f, 0f, 1f, 1f);
    private const int PathSegments = 30;
    private const float PathSeconds = 10f;

    /// <summary>Scene entry point: solves for the target and draws the path.</summary>
    public void startDrawPath() => GetLaunchAngle(transform.position, shootingTarget, InitialSpeed);

    private Vector3 GetLaunchAngle(Vector3 origin, Vector3 destination, float speed)
    {
        if (FixedSpeed(origin, destination, speed, Physics.gravity) is not { } arc)
        {
            var fallback = CalLaunchVelocity(origin, destination);
            DrawPath(fallback.initialVelocity, fallback.timeToTarget);
            return fallback.initialVelocity;
        }
        DrawPath(arc.initialVelocity, arc.timeToTarget);
        return arc.initialVelocity;
    }

    private LaunchData CalLaunchVelocity(Vector3 currentPosition, Vector3 target) =>
        FixedApex(currentPosition, target, v_h, v_gravity);

    private void DrawPath(Vector3 velocity, float time)
    {
        Log.Info(time.ToString(CultureInfo.InvariantCulture));
        Log.Info(Format(velocity));
        var start = transform.position;
        var previous = start;
        for (int i = 1; i <= PathSegments; i++)
        {
            float t = i / (float)PathSegments * time;
            var point = start + velocity * t + MathUtil.Up * (v_gravity * t * t / 2f);
            // An apex below the target leaves no real flight: nothing worth drawing.
            if (IsFinite(previous) && IsFinite(point)) DebugLines.Draw(previous, point, PathColor, PathSeconds);
            previous = point;
        }
    }

    /// <summary>
    /// The high arc at a fixed launch speed under <paramref name="gravity"/>: the longer of the two flight
    /// times that speed allows. None when the speed cannot reach the destination.
    /// </summary>
    public static LaunchData? FixedSpeed(Vector3 origin, Vector3 destination, float speed, Vector3 gravity)
    {
        var d = destination - origin;
        float gSq = gravity.LengthSquared();
        float b = speed * speed + Vector3.Dot(d, gravity);
        float disc = b * b - gSq * d.LengthSquared();
        if (!(disc >= 0f)) return null;
        float time = MathF.Sqrt((b + MathF.Sqrt(disc)) * 2f / gSq);
        return new LaunchData(d / time - gravity * time / 2f, time);
    }

    /// <summary>
    /// The arc that tops out <paramref name="topHeight"/> above the start, with whole-unit gravity
    /// <paramref name="gravityY"/>: up for √(−2h ÷ g) (whole-number quotient), down the rest of the way.
    /// </summary>
    public static LaunchData FixedApex(Vector3 from, Vector3 to, int topHeight, int gravityY)
    {
        var horizontal = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        // A whole-number quotient, as the ascent has always been timed; no gravity means no ascent.
        int quotient = gravityY == 0 ? 0 : -2 * topHeight / gravityY;
        float up = MathF.Sqrt(quotient);
        float down = MathF.Sqrt((to.Y - from.Y - topHeight) * 2f / gravityY);
        float time = up + down;
        float vy = MathF.Sqrt(-2 * topHeight * gravityY);
        return new LaunchData(horizontal / time + MathUtil.Up * vy, time);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static string Format(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:F2}, {v.Y:F2}, {v.Z:F2})");
}
