/*
 * Lets line providers such as DebugLines append to the caller's list.
 */
namespace Railshot.Platform.Rendering;

internal interface ILineSource
{
    bool IsVisible { get; }

    void CollectLines(List<LineSegment> into);
}
