/*
 * Names two texture sampling choices, with Point as the zero default.
 */
namespace Railshot.Platform.Rendering;

internal enum FilterMode
{
    Point,
    Bilinear,
}
