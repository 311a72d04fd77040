/*
 * Three named modes, numbered 0 to 2 in declaration order.
 */
namespace Railshot.Platform.UI;

public enum RenderMode
{
    ScreenSpaceOverlay,
    ScreenSpaceCamera,
    WorldSpace,
}
