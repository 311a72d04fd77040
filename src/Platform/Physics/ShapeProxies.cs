using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Railshot.Platform.Physics;

/// <summary>A Jitter shape that knows the collider it stands for, so tree queries and filters need no lookup.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

// The plain shapes are handed to the next collider of their kind once theirs leaves the world (see PhysicsWorld.Spares).
internal sealed class SphereProxy(Collider collider, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; set; } = collider;
}

internal sealed class BoxProxy(Collider collider, Vector3 size) : BoxShape(JitterMath.ToJ(size)), IColliderShape
{
    public Collider Collider { get; set; } = collider;
}

internal sealed class CapsuleProxy(Collider collider, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider { get; set; } = collider;
}

/// <summary>A shape placed off its body's origin (a child collider of a compound body, or one with a centre).</summary>
internal sealed class OffsetProxy(Collider collider, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider Collider { get; } = collider;
}
