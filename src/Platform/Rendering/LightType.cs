/*
 * Lists the kinds of light; Directional is the default value.
 */
namespace Railshot.Platform.Rendering;

public enum LightType
{
    Directional,
    Point,
    Spot,
}
