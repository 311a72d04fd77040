/*
 * Stores only centre and half-size and derives size, min and max from them, so writers must halve
 * a full size first.
 */
namespace Railshot.Platform.Rendering;

/// <summary>An axis-aligned box given by its centre and half-size.</summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public Vector3 size
    {
        readonly get => extents * 2f;
        set => extents = value * 0.5f;
    }

    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    /// <summary>
    /// Grows the box just enough to hold p: on x, a box from -1 to 1 given 3 gets centre 1 and
    /// extent 2. A default box already holds the origin.
    /// </summary>
    public void Encapsulate(Vector3 p)
    {
        var lo = Vector3.Min(min, p);
        var hi = Vector3.Max(max, p);
        center = (lo + hi) * 0.5f;
        extents = (hi - lo) * 0.5f;
    }

    internal void SetMinMax(Vector3 lo, Vector3 hi)
    {
        center = (lo + hi) * 0.5f;
        extents = (hi - lo) * 0.5f;
    }

    public override readonly string ToString() => FormattableString.Invariant($"Center: {center}, Extents: {extents}");
}
