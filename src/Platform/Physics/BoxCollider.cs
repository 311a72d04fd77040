/*
 * Supplies the physics world with a box scaled by the transform. A new size asks the world, once
 * there is one, to reshape, and ResizeShape edits the existing shape in place.
 */
using Jitter2.Collision.Shapes;

namespace Railshot.Platform.Physics;

/// <summary>A box of <see cref="size"/> in the object's local axes.</summary>
public sealed class BoxCollider : Collider
{
    [SceneValue] private Vector3 _size = Vector3.One;

    public Vector3 size
    {
        get => _size;
        set
        {
            _size = value;
            SizeChanged();
        }
    }

    /// <summary>
    /// Negative sizes lose their sign and flat sides get a minimum: (2, -1, 0) at scale 1 becomes
    /// (2, 1, 0.001).
    /// </summary>
    internal static Vector3 Scaled(Vector3 size, Vector3 s) => new(Positive(MathF.Abs(size.X) * s.X), Positive(MathF.Abs(size.Y) * s.Y), Positive(MathF.Abs(size.Z) * s.Z));

    internal override RigidBodyShape CreateShape(Vector3 scale) => new BoxProxy(this, Scaled(_size, scale));

    internal override bool ResizeShape(RigidBodyShape raw, Vector3 scale) => ResizeBox((BoxShape)raw, Scaled(_size, scale));

    internal static bool ResizeBox(BoxShape box, Vector3 size)
    {
        // Leaves an unchanged shape untouched and reports false.
        if (JitterMath.NearlyEqual(JitterMath.ToN(box.Size), size, 1e-6f)) return false;
        box.Size = JitterMath.ToJ(size);
        return true;
    }
}
