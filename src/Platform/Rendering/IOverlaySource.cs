namespace Railshot.Platform.Rendering;

/// <summary>Something that draws over the 3D view (the interface). <see cref="FrameOrder"/> stacks the layers.</summary>
public interface IOverlaySource
{
    void BuildOverlay(OverlayDrawList list, int screenWidth, int screenHeight);
}
