/*
 * Lets an object append its line segments to a caller's list.
 */
namespace Railshot.Platform.Rendering;

public interface ILineSource
{
    bool IsVisible { get; }

    void CollectLines(List<LineSegment> into);
}
