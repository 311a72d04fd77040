using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Railshot.Platform.Physics;

/// <summary>
/// Base of the collision shapes, sized by the transform's world scale. A collider without a rigid
/// body of its own belongs to the nearest one above it; with none above, it is static and follows
/// its transform when moved.
/// </summary>
public abstract class Collider : Component
{
    [SceneValue] private bool _enabled = true;
    [SceneValue] private bool _isTrigger;
    [SceneValue] private Vector3 _center;

    internal PhysicsWorld? World;
    internal bool Live;
    internal bool Queued;
    internal bool ShapeDirty;
    internal bool RebuildRequested;
    internal bool Purge;

    // What the world built for this collider while it takes part.
    internal bool InWorld;
    internal Rigidbody? Owner;
    internal RigidBody? StaticBody;
    internal RigidBodyShape? Proxy;
    internal RigidBodyShape? Raw;
    internal bool Offset;
    internal bool BuiltTrigger;
    internal bool Solid;
    internal int Layer;
    internal int TrackIndex = -1;
    internal int TriggerIndex = -1;
    internal int SeenVersion;
    internal Vector3 SeenScale;
    internal Quaternion LocalRotation = Quaternion.Identity;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World?.Enqueue(this);
        }
    }

    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            World?.Rebuild(this);
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 center
    {
        get => _center;
        set
        {
            _center = value;
            World?.Reshape(this);
        }
    }

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public Rigidbody? attachedRigidbody => InWorld ? Owner : PhysicsWorld.FindOwner(transform);

    /// <summary>True while the collider takes part in the world (live, enabled, not destroyed).</summary>
    internal bool Effective => Live && _enabled && !IsDestroyed;

    /// <summary>Centre used for the shape; a plane sinks its box below the surface.</summary>
    internal virtual Vector3 ShapeCenter => _center;

    /// <summary>Turn from the Jitter shape's own axes to the collider's (capsules lie along X or Z).</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    /// <summary>Makes the Jitter shape for the given absolute world scale.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Brings an existing shape to the current settings; true if anything changed.</summary>
    internal abstract bool ResizeShape(RigidBodyShape raw, Vector3 scale);

    /// <summary>Called by subclasses when a size setting changes.</summary>
    protected void SizeChanged() => World?.Reshape(this);

    protected static float Positive(float v) => MathF.Max(v, 1e-3f);

    internal override void SetLive(bool live)
    {
        if (Live == live) return;
        Live = live;
        (World ?? PhysicsWorld.Of(Engine.Current)).Enqueue(this);
    }
}
