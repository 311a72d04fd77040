namespace Railshot.Platform.Rendering;

/// <summary>Something that hands the renderer billboards each frame (particle systems).</summary>
internal interface IBillboardSource
{
    /// <summary>False when nothing should be drawn (inactive or empty).</summary>
    bool IsVisible { get; }

    void CollectBillboards(List<Billboard> into);
}
