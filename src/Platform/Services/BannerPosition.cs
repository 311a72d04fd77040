/*
 * Picks a banner's edge: TopCenter sits at screenHeight - h, BottomCenter at y 0.
 */
namespace Railshot.Platform.Services;

public enum BannerPosition
{
    TopCenter,
    BottomCenter,
}
