using System.Numerics;
using Railshot.Platform.Core;

namespace Railshot.Platform.Physics;

/// <summary>Base of the collision shapes. A collider without a rigid body of its own belongs to the nearest one above it.</summary>
public abstract class Collider : Component
{
    private bool _enabled = true;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            OnEnabledChanged();
        }
    }

    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool isTrigger;

    public Vector3 center;

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>(true);

    protected virtual void OnEnabledChanged() { }
}
