namespace Railshot.Platform.Rendering;

/// <summary>A camera-facing square drawn at a world point (particles).</summary>
public struct Billboard
{
    public Vector3 Position;
    public float Size;
    public Color Color;
    /// <summary>Rotation in the view plane, degrees.</summary>
    public float Rotation;
}

/// <summary>Something that hands the renderer billboards each frame (particle systems).</summary>
public interface IBillboardSource
{
    /// <summary>False when nothing should be drawn (inactive or empty).</summary>
    bool IsVisible { get; }

    void CollectBillboards(List<Billboard> into);
}

/// <summary>A glowing line segment in world space (beams, tracers).</summary>
public struct LineSegment
{
    public Vector3 From;
    public Vector3 To;
    public float Width;
    public Color Color;
    /// <summary>0 for a plain line; above 0 adds a soft halo of that many widths.</summary>
    public float Glow;
}

public interface ILineSource
{
    bool IsVisible { get; }

    void CollectLines(List<LineSegment> into);
}

/// <summary>
/// Where effect components register what they draw; the renderer walks it each frame.
/// Registration is per engine: <c>RenderRegistry.Of(engine)</c>.
/// </summary>
public sealed class RenderRegistry
{
    public readonly List<IBillboardSource> Billboards = new();
    public readonly List<ILineSource> Lines = new();

    public static RenderRegistry Of(Engine engine) => engine.Service(static _ => new RenderRegistry());

    public static RenderRegistry Current => Of(Engine.Current);
}
