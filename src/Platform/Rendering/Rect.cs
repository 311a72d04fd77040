/*
 * Stores a corner and a size, and works out the far edges and centre from them on each read, so
 * writing x or y moves the rectangle without resizing it.
 */
namespace Railshot.Platform.Rendering;

/// <summary>An axis-aligned rectangle: (x, y) is its minimum corner (bottom-left in screen space).</summary>
public struct Rect : IEquatable<Rect>
{
    public float x;
    public float y;
    public float width;
    public float height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    /// <summary>
    /// Corners are not sorted: MinMax(5, 0, 2, 1) gives width -3, and Contains then accepts no
    /// point.
    /// </summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    internal readonly Vector2 min => new(x, y);
    internal readonly Vector2 size => new(width, height);
    public readonly Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    /// <summary>
    /// Edges count as inside, so a point on the border shared by two touching rectangles is in
    /// both.
    /// </summary>
    internal readonly bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    /// <summary>
    /// Compares exactly, without tolerance, so rounding in MinMax's subtraction can make
    /// near-identical rectangles unequal.
    /// </summary>
    public readonly bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;

    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);

    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    public override readonly string ToString() => FormattableString.Invariant($"(x:{x:0.##}, y:{y:0.##}, w:{width:0.##}, h:{height:0.##})");
}
