namespace Railshot.Platform.CameraRig;

/// <summary>
/// A smooth track through waypoints (Catmull-Rom). Positions are in path units: position k is
/// waypoint k, and 1.5 lies on the curve half way (by parameter) between waypoints 1 and 2.
/// </summary>
public sealed class DollyPath : Behaviour
{
    public List<DollyWaypoint> waypoints = new();

    /// <summary>Joins the last waypoint back to the first.</summary>
    public bool looped;

    public int Count => waypoints.Count;

    /// <summary>Largest path position (the last waypoint, or the count when looped).</summary>
    public float MaxPosition => waypoints.Count == 0 ? 0f : looped ? waypoints.Count : waypoints.Count - 1;

    internal void Add(Vector3 localPosition, float roll = 0f) => waypoints.Add(new DollyWaypoint { position = localPosition, roll = roll });

    /// <summary>Clamped to the ends, or wrapped round a looped track.</summary>
    internal float Standardize(float pos)
    {
        float max = MaxPosition;
        if (max <= 0f) return 0f;
        if (looped) return MathUtil.Repeat(pos, max);
        return Math.Clamp(pos, 0f, max);
    }

    /// <summary>World position on the track.</summary>
    internal Vector3 EvaluatePosition(float pos) => transform.TransformPoint(EvaluateLocalPosition(pos));

    internal Vector3 EvaluateLocalPosition(float pos)
    {
        int n = waypoints.Count;
        if (n == 0) return Vector3.Zero;
        if (n == 1) return waypoints[0].position;
        Segment(pos, out int i, out float u);
        Points(i, out var p0, out var p1, out var p2, out var p3);
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (-p0 + p2) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (-p0 + 3f * p1 - 3f * p2 + p3) * u3);
    }

    /// <summary>World direction of travel at a position (unit length).</summary>
    internal Vector3 EvaluateTangent(float pos)
    {
        int n = waypoints.Count;
        if (n < 2) return transform.forward;
        Segment(pos, out int i, out float u);
        Points(i, out var p0, out var p1, out var p2, out var p3);
        float u2 = u * u;
        var d = 0.5f * ((-p0 + p2) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * u + 3f * (-p0 + 3f * p1 - 3f * p2 + p3) * u2);
        if (d.LengthSquared() < 1e-12f) d = p2 - p1;
        var world = transform.TransformDirection(d);
        return world.LengthSquared() < 1e-12f ? transform.forward : Vector3.Normalize(world);
    }

    /// <summary>The track's frame: forward along the tangent, up toward the world's up, turned by the roll.</summary>
    internal Quaternion EvaluateOrientation(float pos)
    {
        var fwd = EvaluateTangent(pos);
        var q = Rotations.LookRotation(fwd, transform.up);
        float roll = EvaluateRoll(pos);
        return roll == 0f ? q : q * Rotations.AngleAxis(roll, Vector3.UnitZ);
    }

    private float EvaluateRoll(float pos)
    {
        int n = waypoints.Count;
        if (n < 2) return n == 1 ? waypoints[0].roll : 0f;
        Segment(pos, out int i, out float u);
        float a = waypoints[i % n].roll, b = waypoints[(i + 1) % n].roll;
        return a + (b - a) * u;
    }

    private void Segment(float pos, out int i, out float u)
    {
        pos = Standardize(pos);
        int segments = looped ? waypoints.Count : waypoints.Count - 1;
        i = Math.Min((int)MathF.Floor(pos), segments - 1);
        u = pos - i;
    }

    private void Points(int i, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3)
    {
        int n = waypoints.Count;
        p1 = waypoints[i % n].position;
        p2 = waypoints[(i + 1) % n].position;
        if (looped)
        {
            p0 = waypoints[(i - 1 + n) % n].position;
            p3 = waypoints[(i + 2) % n].position;
        }
        else
        {
            // Mirrored end points keep the ends straight.
            p0 = i > 0 ? waypoints[i - 1].position : 2f * p1 - p2;
            p3 = i + 2 < n ? waypoints[i + 2].position : 2f * p2 - p1;
        }
    }
}
