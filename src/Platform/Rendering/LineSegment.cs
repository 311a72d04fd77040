namespace Railshot.Platform.Rendering;

/// <summary>A glowing line segment in world space (beams, tracers).</summary>
public struct LineSegment
{
    public Vector3 From;
    public Vector3 To;
    internal float Width;
    public Color Color;
    /// <summary>0 for a plain line; above 0 adds a soft halo of that many widths.</summary>
    internal float Glow;
}
