namespace Railshot.Platform.Physics;

/// <summary>
/// Callbacks gathered during a step are delivered after it, on the main thread, to every behaviour
/// on the objects involved (the collider's object and, if different, its rigid body's). A callback
/// is only delivered while both colliders still take part and neither object is being destroyed.
/// </summary>
public sealed partial class PhysicsWorld
{
    private enum EventKind : byte
    {
        CollisionEnter,
        CollisionExit,
        TriggerEnter,
        TriggerExit,
    }

    private readonly record struct PhysicsEvent(EventKind Kind, Collider A, Collider B, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);

    private readonly List<PhysicsEvent> _events = new(QueueRoom);
    private readonly List<Behaviour> _receivers = new(64);
    private bool _delivering;
    private readonly Collision _collision = new(null!, default, default, default);

    private void QueueEvent(EventKind kind, Collider a, Collider b, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        // Jitter2 reports new contacts in an order that changes from process to process, and which side is
        // body 1 with it. A collision's sides go lower id first, so delivery order depends on the scene alone.
        bool collision = kind is EventKind.CollisionEnter or EventKind.CollisionExit;
        if (collision && a.GetInstanceID() > b.GetInstanceID())
            (a, b, normal, relativeVelocity) = (b, a, -normal, -relativeVelocity);
        _events.Add(new PhysicsEvent(kind, a, b, point, normal, relativeVelocity));
    }

    private static readonly Comparison<PhysicsEvent> ByKindAndIds = static (x, y) =>
    {
        // Compared as numbers: an enum's own CompareTo boxes both sides.
        int c = ((int)x.Kind).CompareTo((int)y.Kind);
        if (c == 0) c = x.A.GetInstanceID().CompareTo(y.A.GetInstanceID());
        if (c == 0) c = x.B.GetInstanceID().CompareTo(y.B.GetInstanceID());
        return c;
    };

    private void DeliverEvents()
    {
        if (_events.Count == 0 || _delivering) return;
        _delivering = true;
        try
        {
            // A fixed order, so that the same seed plays the same run (a shot touching two parts hurts the first).
            if (_events.Count > 1) _events.Sort(ByKindAndIds);
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                switch (e.Kind)
                {
                    case EventKind.CollisionEnter:
                    case EventKind.CollisionExit:
                        // Normal points from A toward B: each side is told the direction away from the other.
                        DeliverCollision(e.Kind, e.A, e.B, e.Point, -e.Normal, e.RelativeVelocity);
                        DeliverCollision(e.Kind, e.B, e.A, e.Point, e.Normal, -e.RelativeVelocity);
                        break;
                    default:
                        DeliverTrigger(e.Kind, e.A, e.B);
                        DeliverTrigger(e.Kind, e.B, e.A);
                        break;
                }
            }
        }
        finally
        {
            _events.Clear();
            _delivering = false;
        }
    }

    /// <summary>A collider may report: it takes part and its object is neither inactive nor being destroyed.</summary>
    private static bool Reports(Collider c) => c.InWorld && c.Effective && c.gameObject.IsAlive && c.gameObject.activeInHierarchy;

    private void DeliverCollision(EventKind kind, Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        if (!Reports(self) || !Reports(other)) return;
        var hook = kind == EventKind.CollisionEnter ? HookSet.CollisionEnter : HookSet.CollisionExit;
        if (!GatherReceivers(self, hook)) return;
        var collision = _collision.Set(other, point, normal, relativeVelocity);
        for (int i = 0; i < _receivers.Count; i++)
        {
            if (!Reports(self) || !Reports(other)) break;
            var b = _receivers[i];
            if (b.IsDestroyed || !b.gameObject.IsAlive) continue;
            if (kind == EventKind.CollisionEnter) _engine.Deliver(b, "OnCollisionEnter", collision, static (x, c) => x.OnCollisionEnter(c));
            else _engine.Deliver(b, "OnCollisionExit", collision, static (x, c) => x.OnCollisionExit(c));
        }
        _receivers.Clear();
    }

    private void DeliverTrigger(EventKind kind, Collider self, Collider other)
    {
        if (!Reports(self) || !Reports(other)) return;
        var hook = kind == EventKind.TriggerEnter ? HookSet.TriggerEnter : HookSet.TriggerExit;
        if (!GatherReceivers(self, hook)) return;
        for (int i = 0; i < _receivers.Count; i++)
        {
            if (!Reports(self) || !Reports(other)) break;
            var b = _receivers[i];
            if (b.IsDestroyed || !b.gameObject.IsAlive) continue;
            if (kind == EventKind.TriggerEnter) _engine.Deliver(b, "OnTriggerEnter", other, static (x, c) => x.OnTriggerEnter(c));
            else _engine.Deliver(b, "OnTriggerExit", other, static (x, c) => x.OnTriggerExit(c));
        }
        _receivers.Clear();
    }

    /// <summary>Behaviours that want this hook on the collider's object and on its rigid body's object.</summary>
    private bool GatherReceivers(Collider self, HookSet hook)
    {
        _receivers.Clear();
        var go = self.gameObject;
        Gather(go, hook);
        if (self.Owner is { } owner && !ReferenceEquals(owner.gameObject, go)) Gather(owner.gameObject, hook);
        return _receivers.Count > 0;
    }

    private void Gather(GameObject go, HookSet hook)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour { Awoken: true, IsDestroyed: false } b && (b.Hooks & hook) != 0) _receivers.Add(b);
    }
}
