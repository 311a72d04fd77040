/*
 * Selects whether fog follows a linear, exponential or squared-exponential distance curve.
 */
namespace Railshot.Platform.Rendering;

public enum FogMode
{
    Linear,
    Exponential,
    ExponentialSquared,
}
