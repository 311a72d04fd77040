using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Railshot.Platform.Physics;

/// <summary>
/// Triggers never reach the solver (the pair filter rejects them); after each step every trigger
/// looks for the shapes it overlaps, and the set is compared with the previous step's.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly record struct TriggerPair(Collider Trigger, Collider Other);

    // Room for a fight's overlaps from the start (the two sets take turns, so both need it).
    private Dictionary<long, TriggerPair> _overlaps = new(QueueRoom);
    private Dictionary<long, TriggerPair> _lastOverlaps = new(QueueRoom);
    private readonly List<IDynamicTreeProxy> _candidates = new(QueueRoom);

    private void FindTriggerOverlaps()
    {
        if (_triggers.Count == 0 && _lastOverlaps.Count == 0) return;
        var now = _overlaps;
        now.Clear();
        var tree = _world.DynamicTree;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            var shape = trigger.Proxy!;
            var box = shape.WorldBoundingBox;
            _candidates.Clear();
            tree.Query(_candidates, box);
            var tb = shape.RigidBody;
            var tPos = tb.Position;
            var tRot = tb.Orientation;
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not RigidBodyShape other || ReferenceEquals(other, shape) || other is not IColliderShape cs) continue;
                var c = cs.Collider;
                // Static colliders (the ground) are not reported unless asked for.
                if (c.Owner is null && (!TriggersSeeStatic || trigger.Owner is null)) continue;
                if (c.Owner is not null && ReferenceEquals(c.Owner, trigger.Owner)) continue;
                // Layers that pass through each other do so for triggers too.
                if ((_filter.Ignored[trigger.Layer] & (1u << c.Layer)) != 0) continue;
                long key = PairKey(trigger, c);
                if (now.ContainsKey(key)) continue;
                var ob = other.RigidBody;
                var oPos = ob.Position;
                var oRot = ob.Orientation;
                if (!NarrowPhase.Overlap(shape, other, tRot, oRot, tPos, oPos)) continue;
                now.Add(key, new TriggerPair(trigger, c));
            }
        }

        foreach (var (key, pair) in now)
            if (!_lastOverlaps.ContainsKey(key)) QueueEvent(EventKind.TriggerEnter, pair.Trigger, pair.Other, default, default, default);
        foreach (var (key, pair) in _lastOverlaps)
            if (!now.ContainsKey(key)) QueueEvent(EventKind.TriggerExit, pair.Trigger, pair.Other, default, default, default);
        _overlaps = _lastOverlaps;
        _lastOverlaps = now;
    }

    private static long PairKey(Collider a, Collider b)
    {
        int x = a.GetInstanceID();
        int y = b.GetInstanceID();
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    /// <summary>Overlaps with colliders that left the world end silently.</summary>
    private void PurgeTriggerPairs()
    {
        if (_lastOverlaps.Count == 0) return;
        foreach (var (key, pair) in _lastOverlaps)
            if (pair.Trigger.Purge || pair.Other.Purge) _lastOverlaps.Remove(key);
    }
}
