/*
 * Holds a ray whose direction is normalised by both the constructor and the setter, while the
 * origin is stored as given. A direction of (0, 0, 5) reads back as (0, 0, 1).
 */
namespace Railshot.Platform.Rendering;

/// <summary>A half-line from <see cref="origin"/> along a unit <see cref="direction"/>.</summary>
public struct Ray
{
    internal Vector3 origin;
    private Vector3 _direction;

    internal Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        _direction = MathUtil.Normalized(direction);
    }

    internal Vector3 direction
    {
        readonly get => _direction;
        set => _direction = MathUtil.Normalized(value);
    }

    public override readonly string ToString() => FormattableString.Invariant($"Origin: {origin}, Dir: {_direction}");
}
