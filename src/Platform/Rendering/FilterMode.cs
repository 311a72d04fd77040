/*
 * Chooses between nearest-texel sampling and blending the four nearest texels.
 */
namespace Railshot.Platform.Rendering;

public enum FilterMode
{
    Point,
    Bilinear,
}
