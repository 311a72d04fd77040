namespace Railshot.Platform.Rendering;

/// <summary>Something that draws over the 3D view (the interface). Lower orders draw first.</summary>
public interface IOverlaySource
{
    int OverlayOrder { get; }

    void BuildOverlay(OverlayDrawList list, int screenWidth, int screenHeight);
}
