using System.Numerics;
using Railshot.Platform.Core;

namespace Railshot.Platform.Physics;

public enum ForceMode
{
    /// <summary>A continuous force in newtons; acts during the next physics step only.</summary>
    Force,
    /// <summary>An instant change of momentum.</summary>
    Impulse,
    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
    /// <summary>A continuous acceleration, whatever the mass; acts during the next physics step only.</summary>
    Acceleration,
}

/// <summary>A body the physics world moves (or, when kinematic, one that follows its transform).</summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    public bool isKinematic;
    public bool useGravity = true;
    public Vector3 velocity;
    public Vector3 angularVelocity;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Impulse: velocity += force / mass; break;
            case ForceMode.VelocityChange: velocity += force; break;
        }
    }
}
