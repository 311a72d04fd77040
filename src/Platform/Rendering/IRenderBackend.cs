namespace Railshot.Platform.Rendering;

/// <summary>
/// What draws a frame: the Raylib renderer in a window, a counting stand-in headless. The scene walk
/// (<see cref="SceneRenderer"/>) decides what is drawn; the backend only draws it.
/// </summary>
internal interface IRenderBackend
{
    void BeginFrame(int width, int height, in FrameLighting lighting);

    /// <summary>The sun's shadow map, drawn before the views that receive it: depth alone, from the sun.</summary>
    void BeginShadows(in ShadowSetup shadows) { }

    void DrawShadowCasters(in BatchKey key, ReadOnlySpan<InstanceData> instances) { }

    void EndShadows() { }

    void BeginView(in ViewSetup view);

    void DrawBatch(in BatchKey key, ReadOnlySpan<InstanceData> instances);

    /// <summary>
    /// One outline pass (every mask of a view, or every fill) joined across meshes: between these calls the copies
    /// go into shared buffers placed in the world, a draw for each run <see cref="PlacedCalls.StartsCall"/> allows
    /// (a depth comparison of its own starts one), in the order they came.
    /// </summary>
    void BeginOutlines() { }

    void DrawOutline(in BatchKey key, ReadOnlySpan<InstanceData> instances) => DrawBatch(key, instances);

    void EndOutlines() { }

    void DrawBillboards(ReadOnlySpan<Billboard> items);

    void DrawLines(ReadOnlySpan<LineSegment> lines);

    void EndView();

    /// <summary>The post pass, then the interface drawn over it.</summary>
    void Present(in PostEffects post, OverlayDrawList overlay);
}
