namespace Railshot.Platform.Navigation;

/// <summary>A box that agents steer around (its footprint on the ground, turned with the object about the vertical).</summary>
internal sealed class NavMeshObstacle : Behaviour
{
    /// <summary>Centre in the object's local space.</summary>
    public Vector3 center;

    /// <summary>Size in the object's local space (scaled by the object).</summary>
    public Vector3 size = Vector3.One;

    private Vector3 _lastPos;
    private Quaternion _lastRot;
    private Vector3 _lastScale;

    internal override void SetLive(bool live)
    {
        var nav = NavigationSystem.Of(Engine.Current);
        if (live) nav.AddObstacle(this);
        else nav.RemoveObstacle(this);
    }

    /// <summary>True (once) when the box moved since the last look.</summary>
    internal bool Moved()
    {
        var t = transform;
        var p = t.position;
        var r = t.rotation;
        var s = t.lossyScale;
        if (p == _lastPos && r == _lastRot && s == _lastScale) return false;
        _lastPos = p;
        _lastRot = r;
        _lastScale = s;
        return true;
    }

    /// <summary>The four ground corners grown by <paramref name="margin"/>, counter-clockwise seen from above.</summary>
    internal void Corners(float margin, Span<Vector2> into)
    {
        var t = transform;
        var s = t.lossyScale;
        float hx = MathF.Abs(size.X * s.X) / 2f + margin;
        float hz = MathF.Abs(size.Z * s.Z) / 2f + margin;
        var c = t.TransformPoint(center);
        var fwd = t.forward;
        var f = new Vector2(fwd.X, fwd.Z);
        f = f.LengthSquared() < 1e-8f ? new Vector2(0f, 1f) : Vector2.Normalize(f);
        var r = new Vector2(f.Y, -f.X);
        var c2 = new Vector2(c.X, c.Z);
        into[0] = c2 - r * hx - f * hz;
        into[1] = c2 + r * hx - f * hz;
        into[2] = c2 + r * hx + f * hz;
        into[3] = c2 - r * hx + f * hz;
    }
}
