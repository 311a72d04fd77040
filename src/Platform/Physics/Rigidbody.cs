using Jitter2.Dynamics;

namespace Railshot.Platform.Physics;

/// <summary>
/// A body the physics world moves. A dynamic body writes its pose to its transform after every
/// step; a kinematic one follows its transform (driven by velocity, so it pushes what it meets and
/// reports the contacts). Colliders on this object and below it, down to the next rigid body, move with it.
/// </summary>
public sealed class Rigidbody : Component
{
    [SceneValue] private float _mass = 1f;
    [SceneValue] private bool _isKinematic;
    [SceneValue] private bool _useGravity = true;
    [SceneValue] private float _drag;
    [SceneValue] private float _angularDrag = 0.05f;
    [SceneValue] private bool _detectCollisions = true;
    [SceneValue] private RigidbodyConstraints _constraints;
    [SceneValue] private CollisionDetectionMode _collisionDetectionMode;

    // Held here until the body exists, then the body is the truth.
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal PhysicsWorld? World;
    internal RigidBody? Body;
    internal bool Live;
    internal bool Queued;
    internal int Index = -1;
    internal int SeenVersion;
    internal bool Driven;
    internal bool MassDirty;
    internal bool ForceQueued;
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    internal bool InMassQueue;
    internal bool MotionQueued;
    internal float SweepDistance = float.PositiveInfinity;
    internal Vector3 StepVelocity;
    internal readonly List<Collider> Colliders = new(1);

    public float mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 1e-7f);
            if (Body is not null) MassDirty = true;
            World?.Enqueue(this);
        }
    }

    /// <summary>A kinematic body is moved by its transform, not by forces. Takes effect at once.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body is not null) World!.MotionChanged(this);
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set
        {
            if (_useGravity == value) return;
            _useGravity = value;
            if (Body is not null) World!.GravityFlagChanged(this);
        }
    }

    /// <summary>Linear drag, per second.</summary>
    public float drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            if (Body is not null) PhysicsWorld.ApplyDamping(this);
        }
    }

    public float angularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            if (Body is not null) PhysicsWorld.ApplyDamping(this);
        }
    }

    /// <summary>When false, the colliders of this body pass through everything (queries still see them).</summary>
    public bool detectCollisions
    {
        get => _detectCollisions;
        set
        {
            if (_detectCollisions == value) return;
            _detectCollisions = value;
            World?.RebuildColliders(this);
        }
    }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body is not null) PhysicsWorld.ApplyConstraints(this);
        }
    }

    public bool freezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public CollisionDetectionMode collisionDetectionMode
    {
        get => _collisionDetectionMode;
        set => _collisionDetectionMode = value;
    }

    /// <summary>Linear velocity. A kinematic body's comes from its transform's movement; setting it does nothing.</summary>
    public Vector3 velocity
    {
        get => Body is null ? _velocity : JitterMath.ToN(Body.Velocity);
        set
        {
            if (Body is null) { _velocity = value; return; }
            if (_isKinematic) return;
            Body.Velocity = JitterMath.ToJ(value);
            Body.SetActivationState(true);
        }
    }

    public Vector3 angularVelocity
    {
        get => Body is null ? _angularVelocity : JitterMath.ToN(Body.AngularVelocity);
        set
        {
            if (Body is null) { _angularVelocity = value; return; }
            if (_isKinematic) return;
            Body.AngularVelocity = JitterMath.ToJ(value);
            Body.SetActivationState(true);
        }
    }

    /// <summary>Where the body is in the simulation (its transform catches up after the step).</summary>
    internal Vector3 position => Body is null ? transform.position : JitterMath.ToN(Body.Position);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Impulse:
                velocity += force / _mass;
                break;
            case ForceMode.VelocityChange:
                velocity += force;
                break;
            case ForceMode.Force:
                QueueForce(force, Vector3.Zero);
                break;
            case ForceMode.Acceleration:
                QueueForce(force * _mass, Vector3.Zero);
                break;
        }
    }

    /// <summary>A turning push about the world axes; the body's inertia decides how much it spins.</summary>
    internal void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Impulse:
                if (Body is null) _angularVelocity += torque / _mass;
                else angularVelocity += PhysicsWorld.InverseInertiaTimes(Body, torque);
                break;
            case ForceMode.VelocityChange:
                angularVelocity += torque;
                break;
            case ForceMode.Force:
                QueueForce(Vector3.Zero, torque);
                break;
            case ForceMode.Acceleration:
                QueueForce(Vector3.Zero, torque * _mass);
                break;
        }
    }

    private void QueueForce(Vector3 force, Vector3 torque)
    {
        PendingForce += force;
        PendingTorque += torque;
        (World ?? PhysicsWorld.Of(Engine.Current)).QueueForce(this);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Hands the held velocities to a freshly made body.</summary>
    internal void TakeHeldVelocities(out Vector3 linear, out Vector3 angular)
    {
        linear = _velocity;
        angular = _angularVelocity;
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
    }

    internal override void SetLive(bool live)
    {
        if (Live == live) return;
        Live = live;
        (World ?? PhysicsWorld.Of(Engine.Current)).Enqueue(this);
    }
}
