using Jitter2.Collision.Shapes;

namespace Railshot.Platform.Physics;

/// <summary>
/// Level ground: the object's local XZ plane, solid below it. A wide, thick box whose top face is the
/// plane, so nothing falls through it and rays from above stop on its surface.
/// </summary>
public sealed class PlaneCollider : Collider
{
    /// <summary>Extent along local X and Z; Y is how deep the solid goes below the surface.</summary>
    [SceneValue] private Vector3 _size = new(1000f, 2f, 1000f);

    public Vector3 size
    {
        get => _size;
        set
        {
            _size = value;
            SizeChanged();
        }
    }

    internal override Vector3 ShapeCenter
    {
        get
        {
            float sy = MathF.Max(MathF.Abs(transform.lossyScale.Y), 1e-6f);
            return center - new Vector3(0f, MathF.Abs(_size.Y) * 0.5f / sy, 0f);
        }
    }

    private Vector3 Scaled(Vector3 s) => BoxCollider.Scaled(new Vector3(_size.X, _size.Y, _size.Z), new Vector3(s.X, 1f, s.Z));

    internal override RigidBodyShape CreateShape(Vector3 scale) => new BoxProxy(this, Scaled(scale));

    internal override bool ResizeShape(RigidBodyShape raw, Vector3 scale) => BoxCollider.ResizeBox((BoxShape)raw, Scaled(scale));
}
