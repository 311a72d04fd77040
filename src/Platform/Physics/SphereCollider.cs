/*
 * Backs a ball collider with a physics sphere: CreateShape builds it and ResizeShape updates it in
 * place, both taking the radius from Scaled.
 */
using Jitter2.Collision.Shapes;

namespace Railshot.Platform.Physics;

/// <summary>A ball; the radius grows with the largest axis of the world scale.</summary>
public sealed class SphereCollider : Collider
{
    [SceneValue] private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set
        {
            _radius = value;
            SizeChanged();
        }
    }

    /// <summary>
    /// Radius 0.5 at scale (1, 3, 2) passes 1.5 to Positive.
    /// </summary>
    private float Scaled(Vector3 s) => Positive(_radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));

    internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereProxy(this, Scaled(scale));

    internal override bool ResizeShape(RigidBodyShape raw, Vector3 scale)
    {
        var sphere = (SphereShape)raw;
        float r = Scaled(scale);
        // Differences under 1e-6 leave the shape untouched and report no change.
        if (MathF.Abs(sphere.Radius - r) < 1e-6f) return false;
        sphere.Radius = r;
        return true;
    }
}
