namespace Railshot.Platform.Physics;

/// <summary>What a collision callback learns about the other side.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.relativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider collider { get; }

    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;

    /// <summary>The other collider's rigid body, if it has one.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>A contact point in world space.</summary>
    public Vector3 point { get; }

    /// <summary>Contact normal pointing from the other collider toward this one.</summary>
    public Vector3 normal { get; }

    /// <summary>Velocity of the other side relative to this one as they met.</summary>
    public Vector3 relativeVelocity { get; }
}
