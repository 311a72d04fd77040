namespace Railshot.Platform.Rendering;

/// <summary>One copy of a mesh in a batch: its placement, colour and a spare vector (texture rect or outline width).</summary>
public struct InstanceData
{
    public Matrix4x4 Model;
    public Color Color;
    /// <summary>Lit and unlit: texture offset (x, y) and scale (z, w). Outline: x is the width.</summary>
    public Vector4 Extra;
}

/// <summary>
/// What makes copies drawable in one call: the same mesh, program, texture, sidedness and, for the
/// outline passes, depth comparison (a <see cref="Rendering.DepthTest"/> code; 0 for the usual test).
/// </summary>
public readonly record struct BatchKey(Mesh Mesh, ShaderKind Shader, Texture? Texture, bool DoubleSided, bool Transparent, int DepthTest = 0);

/// <summary>The scene-wide light, fog and sky of a frame.</summary>
public struct FrameLighting
{
    /// <summary>Direction the sunlight travels (unit).</summary>
    public Vector3 LightDirection;
    public Color LightColor;
    public Color Ambient;
    public bool Fog;
    public Color FogColor;
    public FogMode FogMode;
    public float FogDensity;
    public float FogStart;
    public float FogEnd;
    public Color SkyTop;
    public Color SkyHorizon;
    public Color SkyGround;
}

/// <summary>One camera's pass.</summary>
public struct ViewSetup
{
    /// <summary>Null for the screen.</summary>
    public RenderTexture? Target;
    /// <summary>Pixels of the target drawn into, bottom-left origin.</summary>
    public Rect PixelRect;
    public CameraClearFlags Clear;
    public Color Background;
    public Matrix4x4 View;
    public Matrix4x4 Projection;
    public Vector3 CameraPosition;
    public Vector3 CameraRight;
    public Vector3 CameraUp;
    public Vector3 CameraForward;
}

/// <summary>The full-screen pass over the screen cameras' picture.</summary>
public struct PostEffects
{
    public Color ColorFilter;
    public float Saturation;
    public float Exposure;
    public float ChromaticAberration;

    public readonly bool Any => ColorFilter != Color.white || Saturation != 0 || Exposure != 0 || ChromaticAberration > 0;
}

/// <summary>
/// What draws a frame: the Raylib renderer in a window, a counting stand-in headless. The scene walk
/// (<see cref="SceneRenderer"/>) decides what is drawn; the backend only draws it.
/// </summary>
public interface IRenderBackend
{
    void BeginFrame(int width, int height, in FrameLighting lighting);

    void BeginView(in ViewSetup view);

    void DrawBatch(in BatchKey key, ReadOnlySpan<InstanceData> instances);

    void DrawBillboards(ReadOnlySpan<Billboard> items);

    void DrawLines(ReadOnlySpan<LineSegment> lines);

    void EndView();

    /// <summary>The post pass, then the interface drawn over it.</summary>
    void Present(in PostEffects post, OverlayDrawList overlay);
}

/// <summary>A backend that draws nothing and counts what it was asked (tests).</summary>
public sealed class CountingRenderBackend : IRenderBackend
{
    public int Views;
    public int Batches;
    public int Instances;
    public int Billboards;
    public int Lines;
    public int OverlayItems;
    public PostEffects LastPost;
    public readonly List<(BatchKey Key, int Count)> BatchLog = new();

    public void BeginFrame(int width, int height, in FrameLighting lighting)
    {
        Views = Batches = Instances = Billboards = Lines = OverlayItems = 0;
        BatchLog.Clear();
    }

    public void BeginView(in ViewSetup view) => Views++;

    public void DrawBatch(in BatchKey key, ReadOnlySpan<InstanceData> instances)
    {
        Batches++;
        Instances += instances.Length;
        BatchLog.Add((key, instances.Length));
    }

    public void DrawBillboards(ReadOnlySpan<Billboard> items) => Billboards += items.Length;

    public void DrawLines(ReadOnlySpan<LineSegment> lines) => Lines += lines.Length;

    public void EndView() { }

    public void Present(in PostEffects post, OverlayDrawList overlay)
    {
        LastPost = post;
        OverlayItems = overlay.Items.Count;
    }
}
