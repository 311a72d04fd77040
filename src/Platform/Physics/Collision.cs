namespace Railshot.Platform.Physics;

/// <summary>
/// What a collision callback learns about the other side. The world hands out one instance and refills it
/// for every callback (a contact allocates nothing): read it in the callback, do not keep it.
/// </summary>
public sealed class Collision
{
    internal Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
        => Set(collider, point, normal, relativeVelocity);

    internal Collision Set(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.relativeVelocity = relativeVelocity;
        return this;
    }

    /// <summary>The other collider.</summary>
    internal Collider collider { get; private set; } = null!;

    public GameObject gameObject => collider.gameObject;

    /// <summary>The other collider's rigid body, if it has one.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>A contact point in world space.</summary>
    public Vector3 point { get; private set; }

    /// <summary>Contact normal pointing from the other collider toward this one.</summary>
    internal Vector3 normal { get; private set; }

    /// <summary>Velocity of the other side relative to this one as they met.</summary>
    internal Vector3 relativeVelocity { get; private set; }
}
