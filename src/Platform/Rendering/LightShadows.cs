/*
 * Lists the shadow choices for a light; None is the default value.
 */
namespace Railshot.Platform.Rendering;

public enum LightShadows
{
    None,
    Hard,
    Soft,
}
