/*
 * Supplies the physics world with a capsule built from a radius and the length of its straight
 * middle part, both derived from the settings and scale by Scaled. CreateShape and ResizeShape
 * share that calculation, so a new and a resized shape agree. Direction is not part of the shape:
 * it picks the scale axes and is reported through AxisRotation.
 */
using Jitter2.Collision.Shapes;

namespace Railshot.Platform.Physics;

/// <summary>A pill along one local axis (<see cref="direction"/> 0 = X, 1 = Y, 2 = Z); <see cref="height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>
    /// Jitter's capsule stands along Y; these turn +Y onto +X and +Z.
    /// </summary>
    private static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    private static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    [SceneValue] private float _radius = 0.5f;
    [SceneValue] private float _height = 2f;
    [SceneValue] private int _direction = 1;

    public float radius
    {
        get => _radius;
        set
        {
            _radius = value;
            SizeChanged();
        }
    }

    public float height
    {
        get => _height;
        set
        {
            _height = value;
            SizeChanged();
        }
    }

    /// <summary>The axis the capsule lies along: 0 = X, 1 = Y (default), 2 = Z.</summary>
    public int direction
    {
        get => _direction;
        set
        {
            // Throws before storing, so a bad value leaves the old direction in place.
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, $"CapsuleCollider.direction on '{name}' must be 0, 1 or 2.");
            _direction = value;
            SizeChanged();
        }
    }

    internal override Quaternion AxisRotation => _direction switch { 0 => AlongX, 2 => AlongZ, _ => Quaternion.Identity };

    private (float Radius, float Length) Scaled(Vector3 s)
    {
        float along = _direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        // The larger crosswise scale wins, since a capsule's section stays round.
        float across = _direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float r = Positive(MathF.Abs(_radius) * across);
        // Takes both caps off the height. Radius 0.5, height 2 along Y at scale (1, 2, 3) gives
        // radius 1.5 and length 1; at (3, 1, 1) the length would be -1, so it becomes 0, a sphere.
        float length = MathF.Max(MathF.Abs(_height) * along - 2f * r, 0f);
        return (r, length);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (r, length) = Scaled(scale);
        return new CapsuleProxy(this, r, length);
    }

    internal override bool ResizeShape(RigidBodyShape raw, Vector3 scale)
    {
        var capsule = (CapsuleShape)raw;
        var (r, length) = Scaled(scale);
        if (MathF.Abs(capsule.Radius - r) < 1e-6f && MathF.Abs(capsule.Length - length) < 1e-6f) return false;
        capsule.Radius = r;
        capsule.Length = length;
        return true;
    }
}
