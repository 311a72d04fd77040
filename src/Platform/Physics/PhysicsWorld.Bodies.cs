/*
 * Moves rigid bodies and colliders into and out of the Jitter world. Creating or destroying a body
 * only queues the colliders it affects; Settle then keeps, refreshes or rebuilds one collider
 * against the owner found by walking up the hierarchy. With an owner, a collider becomes a shape
 * on that owner's body; without one, it gets a static body of its own. Entries of _bodies,
 * _tracked and _triggers store their own list index, so these lists have no lasting order and a
 * removal must correct the index of the entry it moves.
 */
using System.Diagnostics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Railshot.Platform.Physics.JitterMath;

namespace Railshot.Platform.Physics;

// Bodies and colliders in the world: creating and destroying them, settling shapes on their owners, tracking poses.
public sealed partial class PhysicsWorld
{
    private void CreateBody(Rigidbody rb)
    {
        var t = rb.transform;
        // Read before a body is chosen, because SlowStart needs the starting speed to tell whether
        // a sleeping spare will do.
        rb.TakeHeldVelocities(out var v, out var w);
        var body = TakeBody(rb, SlowStart(rb, v));
        body.Position = ToJ(t.position);
        body.Orientation = ToJ(t.rotation);
        rb.Body = body;
        // The count before Add is the slot this body is about to fill; DestroyBody relies on it to
        // remove without searching.
        rb.Index = _bodies.Count;
        _bodies.Add(rb);
        rb.SeenVersion = t.Version;
        rb.Driven = false;
        ApplyMotion(rb, body, fresh: true);
        if (!rb.isKinematic)
        {
            body.Velocity = ToJ(v);
            body.AngularVelocity = ToJ(w);
        }
        // When two rigid bodies meet, both may report the same pair; OnBeginCollide finds the key
        // already there and only renews the arbiter. GiveBack unsubscribes both handlers, so a
        // reused body does not carry them twice.
        body.BeginCollide += _onBegin;
        body.EndCollide += _onEnd;
        MarkMass(rb);
        ClaimSubtree(t, root: true);
    }

    /// <summary>Queues every collider below a new body (down to the next body) so it moves onto it.</summary>
    private void ClaimSubtree(Transform t, bool root)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var comps = go.Components;
        // The root holds the new body itself, so the check would stop at once there. Further down,
        // a live body keeps its own colliders, and returning leaves out everything beneath it too.
        if (!root)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody { Live: true }) return;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c.Effective) Enqueue(c);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) ClaimSubtree(children[i], root: false);
    }

    /// <summary>
    /// Must run while rb.Body is still set: RemoveFromWorld takes shapes off through it, and
    /// GiveBack keeps a body as a spare only when no shapes are left. Colliders are walked
    /// backwards because each removal shortens the list.
    /// </summary>
    private void DestroyBody(Rigidbody rb)
    {
        var body = rb.Body!;
        // Its colliders fall to the next body up, or become static.
        for (int i = rb.Colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.Colliders[i];
            RemoveFromWorld(c);
            if (c.Effective) Enqueue(c);
        }
        rb.Colliders.Clear();
        FlagPairsOf(body);
        GiveBack(body);
        rb.Body = null;
        rb.Driven = false;
        rb.ForceQueued = false;
        rb.PendingForce = rb.PendingTorque = Vector3.Zero;
        // The last body fills the gap: with five bodies, destroying index 1 moves body 4 to slot
        // 1. If rb is itself the last, it is moved onto itself, so its Index may become -1 only at
        // the very end.
        int last = _bodies.Count - 1;
        var moved = _bodies[last];
        _bodies[rb.Index] = moved;
        moved.Index = rb.Index;
        _bodies.RemoveAt(last);
        rb.Index = -1;
    }

    /// <summary>Puts a collider where it belongs now: on its body, static, or out of the world.</summary>
    private void Settle(Collider c)
    {
        bool want = c.Effective;
        var owner = want ? FindLiveOwner(c.transform) : null;
        if (c.InWorld)
        {
            // A new owner, a switched trigger flag or a change in detectCollisions cannot be
            // patched onto the existing shape, so each of them leads to removal and a fresh add.
            bool keep = want && ReferenceEquals(owner, c.Owner) && !c.RebuildRequested
                        && c.BuiltTrigger == c.isTrigger && c.Solid == WantsSolid(c, owner);
            if (keep && c.ShapeDirty) keep = Refresh(c);
            if (!keep) RemoveFromWorld(c);
        }
        c.RebuildRequested = false;
        c.ShapeDirty = false;
        if (want && !c.InWorld) AddToWorld(c, owner);
    }

    /// <summary>
    /// A trigger is never solid. Otherwise a collider without an owner is solid, and one on a body
    /// follows that body's detectCollisions.
    /// </summary>
    private static bool WantsSolid(Collider c, Rigidbody? owner) => !c.isTrigger && (owner is null || owner.detectCollisions);

    private void AddToWorld(Collider c, Rigidbody? owner)
    {
        var t = c.transform;
        // Mirrored transforms have negative scale, but a shape needs positive sizes: (-2, 1, 1)
        // becomes (2, 1, 1).
        var scale = Abs(t.lossyScale);
        var raw = MakeShape(c, scale);
        c.Raw = raw;
        c.SeenScale = scale;
        c.SeenVersion = t.Version;
        c.BuiltTrigger = c.isTrigger;
        c.Solid = WantsSolid(c, owner);
        // _nonSolid counts the non-solid colliders in the world. The filter is updated only as the
        // count leaves zero here, or returns to it in RemoveFromWorld.
        if (!c.Solid && _nonSolid++ == 0) UpdateFilter();
        c.Layer = c.gameObject.layer & 31;
        c.Owner = owner;
        if (owner is null)
        {
            var body = TakeBody(c, slow: false);
            body.MotionType = MotionType.Static;
            WorldPose(c, out var pos, out var rot);
            body.Position = ToJ(pos);
            body.Orientation = ToJ(rot);
            body.AddShape(raw, MassInertiaUpdateMode.Preserve);
            c.StaticBody = body;
            c.Proxy = raw;
            // The static body carries the whole pose, so the shape needs no placement of its own
            // and can be kept as a spare later.
            c.Offset = false;
            Track(c);
        }
        else
        {
            var body = owner.Body!;
            bool sameObject = ReferenceEquals(t, owner.transform);
            // A shape centred on its body's own object with no turn is added as it is; any other
            // needs an OffsetProxy to hold its place relative to the body.
            bool offset = !sameObject || c.ShapeCenter != Vector3.Zero || c.AxisRotation != Quaternion.Identity;
            RigidBodyShape proxy = raw;
            if (offset)
            {
                LocalPose(c, owner, out var lp, out var lr);
                proxy = new OffsetProxy(c, raw, ToJ(lp), JMatrix.CreateFromQuaternion(ToJ(lr)));
            }
            body.AddShape(proxy, MassInertiaUpdateMode.Preserve);
            owner.Colliders.Add(c);
            c.Proxy = proxy;
            c.Offset = offset;
            // A collider on a child object can be moved apart from its body, so its pose needs
            // watching. One on the body's own object goes where the body goes.
            if (!sameObject) Track(c);
            MarkMass(owner);
            // A sleeping body must notice its new shape.
            body.SetActivationState(true);
        }
        if (c.BuiltTrigger)
        {
            c.TriggerIndex = _triggers.Count;
            _triggers.Add(c);
        }
        c.InWorld = true;
    }

    /// <summary>
    /// Undoes AddToWorld and does nothing for a collider already out. It works from what was
    /// recorded at the add, not from current settings, which may have changed since.
    /// </summary>
    private void RemoveFromWorld(Collider c)
    {
        if (!c.InWorld) return;
        if (c.StaticBody is { } sb)
        {
            sb.RemoveShape(c.Proxy!, MassInertiaUpdateMode.Preserve);
            GiveBack(sb);
            c.StaticBody = null;
        }
        else if (c.Owner is { } owner && owner.Body is { } body)
        {
            body.RemoveShape(c.Proxy!, MassInertiaUpdateMode.Preserve);
            owner.Colliders.Remove(c);
            MarkMass(owner);
            body.SetActivationState(true);
        }
        if (c.TrackIndex >= 0) Untrack(c);
        if (c.TriggerIndex >= 0)
        {
            int last = _triggers.Count - 1;
            var moved = _triggers[last];
            _triggers[c.TriggerIndex] = moved;
            moved.TriggerIndex = c.TriggerIndex;
            _triggers.RemoveAt(last);
            c.TriggerIndex = -1;
        }
        // Reads the recorded Solid flag, so the count goes down exactly when this collider had
        // raised it.
        if (!c.Solid && --_nonSolid == 0) UpdateFilter();
        // A shape placed off its body stays inside its placement and goes with it.
        if (!c.Offset) GiveBack(c.Raw);
        c.Proxy = null;
        c.Raw = null;
        c.Owner = null;
        c.InWorld = false;
        MarkPurged(c);
    }

    private void Track(Collider c)
    {
        c.TrackIndex = _tracked.Count;
        _tracked.Add(c);
    }

    /// <summary>
    /// Needs a valid TrackIndex. The last entry takes the freed slot, and -1 then marks the
    /// collider as untracked.
    /// </summary>
    private void Untrack(Collider c)
    {
        int last = _tracked.Count - 1;
        var moved = _tracked[last];
        _tracked[c.TrackIndex] = moved;
        moved.TrackIndex = c.TrackIndex;
        _tracked.RemoveAt(last);
        c.TrackIndex = -1;
    }

    /// <summary>
    /// Brings a collider's shape to its transform and settings without rebuilding it (contacts
    /// survive). False when it must be rebuilt instead.
    /// </summary>
    private bool Refresh(Collider c)
    {
        var t = c.transform;
        var scale = Abs(t.lossyScale);
        bool resized = c.ResizeShape(c.Raw!, scale);
        c.SeenScale = scale;
        c.SeenVersion = t.Version;
        if (c.StaticBody is { } sb)
        {
            WorldPose(c, out var pos, out var rot);
            // A resize writes the pose even if it is unchanged, since placing the body again is
            // what refreshes its box in the tree.
            if (resized || !NearlyEqual(pos, ToN(sb.Position)) || !NearlyEqual(rot, ToN(sb.Orientation)))
            {
                sb.Position = ToJ(pos);
                sb.Orientation = ToJ(rot);
            }
            return true;
        }
        var owner = c.Owner!;
        bool offset = !ReferenceEquals(t, owner.transform) || c.ShapeCenter != Vector3.Zero || c.AxisRotation != Quaternion.Identity;
        // Going between a bare shape and a placed one takes a different proxy object, so Settle
        // has to rebuild.
        if (offset != c.Offset) return false;
        bool moved = false;
        if (offset)
        {
            var shape = (OffsetProxy)c.Proxy!;
            LocalPose(c, owner, out var lp, out var lr);
            if (resized || !NearlyEqual(lp, ToN(shape.Translation)) || !NearlyEqual(lr, c.LocalRotation))
            {
                c.LocalRotation = lr;
                shape.Transformation = JMatrix.CreateFromQuaternion(ToJ(lr));
                shape.Translation = ToJ(lp);
                moved = true;
            }
        }
        if (resized || moved)
        {
            MarkMass(owner);
            var body = owner.Body!;
            // Re-placing the body refreshes its shapes' boxes in the tree, even while it sleeps.
            body.Position = body.Position;
            body.SetActivationState(true);
        }
        return true;
    }

    private static void WorldPose(Collider c, out Vector3 pos, out Quaternion rot)
    {
        var t = c.transform;
        pos = t.TransformPoint(c.ShapeCenter);
        rot = Quaternion.Normalize(t.rotation * c.AxisRotation);
    }

    private static void LocalPose(Collider c, Rigidbody owner, out Vector3 pos, out Quaternion rot)
    {
        var bt = owner.transform;
        var inv = Quaternion.Inverse(bt.rotation);
        WorldPose(c, out var wp, out var wr);
        // The gap is turned into the body's frame but not divided by its scale, as the shape is
        // already built at world size. For a body at (10, 0, 0) turned 90 degrees about Y, a
        // collider at (10, 0, 2) lies at (-2, 0, 0).
        pos = Vector3.Transform(wp - bt.position, inv);
        rot = Quaternion.Normalize(inv * wr);
        c.LocalRotation = rot;
    }

    /// <summary>The nearest live rigid body on this object or above it.</summary>
    internal static Rigidbody? FindLiveOwner(Transform t)
    {
        // Starts at the object itself. A rigid body without a Jitter body is passed over, so a
        // collider may settle on one higher up until ClaimSubtree queues it again.
        for (var x = t; x is not null; x = x.parent)
        {
            var comps = x.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody { Live: true, Body: not null } rb && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    /// <summary>The rigid body a collider would move with, whether or not the world has seen it yet.</summary>
    internal static Rigidbody? FindOwner(Transform t)
    {
        // Unlike FindLiveOwner, this stops at the first Rigidbody component even if it has no
        // Jitter body yet.
        for (var x = t; x is not null; x = x.parent)
        {
            var rb = x.gameObject.GetComponent<Rigidbody>();
            if (rb is not null) return rb;
        }
        return null;
    }
}
