namespace Railshot.Platform.Rendering;

/// <summary>A backend that draws nothing and counts what it was asked (tests).</summary>
internal sealed class CountingRenderBackend : IRenderBackend
{
    internal int Views;
    internal int Batches;
    internal int ShadowBatches;
    internal int ShadowCasters;
    internal ShadowSetup? LastShadows;
    internal int Instances;
    internal int Billboards;
    internal int Lines;
    internal int OverlayItems;
    internal PostEffects LastPost;
    internal readonly List<(BatchKey Key, int Count)> BatchLog = new();
    internal readonly List<(BatchKey Key, InstanceData[] Instances)> ShadowLog = new();

    /// <summary>Whether the shadow casters' copies are kept in <see cref="ShadowLog"/>: the benches' draw walk counts on this backend and must not allocate.</summary>
    internal bool LogShadowCasters;

    public void BeginFrame(int width, int height, in FrameLighting lighting)
    {
        Views = Batches = Instances = Billboards = Lines = OverlayItems = ShadowBatches = ShadowCasters = 0;
        LastShadows = null;
        BatchLog.Clear();
        ShadowLog.Clear();
    }

    public void BeginShadows(in ShadowSetup shadows) => LastShadows = shadows;

    public void DrawShadowCasters(in BatchKey key, ReadOnlySpan<InstanceData> instances)
    {
        ShadowBatches++;
        ShadowCasters += instances.Length;
        if (LogShadowCasters) ShadowLog.Add((key, instances.ToArray()));
    }

    public void EndShadows() { }

    public void BeginView(in ViewSetup view) => Views++;

    public void DrawBatch(in BatchKey key, ReadOnlySpan<InstanceData> instances)
    {
        Batches++;
        Instances += instances.Length;
        // One entry per call, in draw order, so the counts sum to Instances.
        BatchLog.Add((key, instances.Length));
    }

    /// <summary>Outline copies are logged as batches are, one entry for each key asked.</summary>
    public void DrawOutline(in BatchKey key, ReadOnlySpan<InstanceData> instances) => DrawBatch(key, instances);

    public void DrawBillboards(ReadOnlySpan<Billboard> items) => Billboards += items.Length;

    public void DrawLines(ReadOnlySpan<LineSegment> lines) => Lines += lines.Length;

    public void EndView() { }

    public void Present(in PostEffects post, OverlayDrawList overlay)
    {
        LastPost = post;
        OverlayItems = overlay.Items.Count;
    }
}
