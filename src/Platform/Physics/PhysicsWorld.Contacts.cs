using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Railshot.Platform.Physics.JitterMath;

namespace Railshot.Platform.Physics;

/// <summary>
/// Contact bookkeeping. Jitter reports a pair when it first sees the shapes close (CCD may predict it
/// a step early) and drops it when they part, sometimes only for a step. A pair counts as entered on
/// the first step it really touches, and as exited once it has stayed apart for a few steps.
/// </summary>
public sealed partial class PhysicsWorld
{
    // Separation (metres) under which a contact point counts as touching; resting contacts sink about 0.01.
    private const float TouchSlop = 0.02f;

    private readonly Action<Arbiter> _onBegin;
    private readonly Action<Arbiter> _onEnd;
    // Room for a fight's worth of contacts from the start, so a new contact in the middle of one allocates nothing.
    private const int ContactRoom = 2048;

    private readonly Dictionary<ArbiterKey, ContactPair> _pairs = new(ContactRoom, ArbiterKeyComparer.Instance);
    private readonly List<ContactPair> _watch = new(ContactRoom);
    private readonly Stack<ContactPair> _pairPool = NewPool();

    private static Stack<ContactPair> NewPool()
    {
        var pool = new Stack<ContactPair>(ContactRoom);
        for (int i = 0; i < ContactRoom; i++) pool.Push(new ContactPair());
        return pool;
    }
    private bool _purgePending;

    private void OnBeginCollide(Arbiter arbiter)
    {
        if (Environment.CurrentManagedThreadId != _stepThread) Interlocked.Increment(ref _offThreadReports);
        var key = arbiter.Handle.Data.Key;
        if (_pairs.TryGetValue(key, out var pair))
        {
            pair.Arbiter = arbiter;
            return;
        }
        var a = ColliderOf(arbiter.Body1, key.Key1);
        var b = ColliderOf(arbiter.Body2, key.Key2);
        if (a is null || b is null) return;
        pair = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
        pair.A = a;
        pair.B = b;
        pair.Key = key;
        pair.Arbiter = arbiter;
        pair.State = ContactPair.Pending;
        // Velocities from before the solver stopped them: how hard the two met.
        pair.RelativeVelocity = StepVelocity(arbiter.Body2) - StepVelocity(arbiter.Body1);
        _pairs.Add(key, pair);
        Watch(pair);
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        if (Environment.CurrentManagedThreadId != _stepThread) Interlocked.Increment(ref _offThreadReports);
        if (!_pairs.TryGetValue(arbiter.Handle.Data.Key, out var pair)) return;
        pair.Arbiter = null;
        switch (pair.State)
        {
            case ContactPair.Touching:
                pair.State = ContactPair.Separating;
                pair.Since = StepCount;
                Watch(pair);
                break;
            case ContactPair.Pending:
                Drop(pair);
                break;
        }
    }

    private static Vector3 StepVelocity(RigidBody body) => body.Tag is Rigidbody rb ? rb.StepVelocity : Vector3.Zero;

    private static Collider? ColliderOf(RigidBody body, ulong shapeId)
    {
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
            if (shapes[i].ShapeId == shapeId) return (shapes[i] as IColliderShape)?.Collider;
        return null;
    }

    private void Watch(ContactPair pair)
    {
        if (pair.Watched) return;
        pair.Watched = true;
        _watch.Add(pair);
    }

    private void Drop(ContactPair pair)
    {
        if (pair.Dead) return;
        pair.Dead = true;
        _pairs.Remove(pair.Key);
        // A watched pair goes back to the pool when the watch list lets go of it.
        if (!pair.Watched) Recycle(pair);
    }

    private void Recycle(ContactPair pair)
    {
        pair.Reset();
        _pairPool.Push(pair);
    }

    /// <summary>After the step: pending pairs that now touch are entered; pairs apart long enough are exited.</summary>
    private void AfterStepContacts()
    {
        if (_motionChanged.Count > 0) RecheckMotionChanged();
        for (int i = 0; i < _watch.Count;)
        {
            var p = _watch[i];
            bool done;
            if (p.Dead) done = true;
            else if (p.State == ContactPair.Pending)
            {
                done = false;
                if (p.Arbiter is not null && IsTouching(p.Arbiter, out var point, out var normal))
                {
                    p.State = ContactPair.Touching;
                    QueueEvent(EventKind.CollisionEnter, p.A, p.B, point, normal, p.RelativeVelocity);
                    done = true;
                }
            }
            else if (p.Arbiter is not null && IsTouching(p.Arbiter, out _, out _))
            {
                p.State = ContactPair.Touching;
                done = true;
            }
            else if (StepCount - p.Since >= ExitGraceSteps)
            {
                QueueEvent(EventKind.CollisionExit, p.A, p.B, default, default, default);
                if (p.Arbiter is not null)
                {
                    // Still close, not touching: it may enter again.
                    p.State = ContactPair.Pending;
                    done = false;
                }
                else
                {
                    Drop(p);
                    done = true;
                }
            }
            else done = false;

            if (!done)
            {
                i++;
                continue;
            }
            p.Watched = false;
            if (p.Dead) Recycle(p);
            int last = _watch.Count - 1;
            _watch[i] = _watch[last];
            _watch.RemoveAt(last);
        }
    }

    /// <summary>True if any contact point of the pair is within <see cref="TouchSlop"/> of touching.</summary>
    private static bool IsTouching(Arbiter arbiter, out Vector3 point, out Vector3 normal)
    {
        ref var cd = ref arbiter.Handle.Data;
        uint used = (cd.UsageMask | (cd.UsageMask >> 4)) & ContactData.MaskContactAll;
        var p1 = arbiter.Body1.Position;
        var p2 = arbiter.Body2.Position;
        if ((used & ContactData.MaskContact0) != 0 && Touches(ref cd.Contact0, p1, p2, out point, out normal)) return true;
        if ((used & ContactData.MaskContact1) != 0 && Touches(ref cd.Contact1, p1, p2, out point, out normal)) return true;
        if ((used & ContactData.MaskContact2) != 0 && Touches(ref cd.Contact2, p1, p2, out point, out normal)) return true;
        if ((used & ContactData.MaskContact3) != 0 && Touches(ref cd.Contact3, p1, p2, out point, out normal)) return true;
        point = normal = Vector3.Zero;
        return false;
    }

    private static bool Touches(ref ContactData.Contact c, JVector body1, JVector body2, out Vector3 point, out Vector3 normal)
    {
        var a = ToN(body1 + c.RelativePosition1);
        var b = ToN(body2 + c.RelativePosition2);
        // The normal points from body 1 toward body 2; a positive separation is a gap.
        normal = ToN(c.Normal);
        point = (a + b) * 0.5f;
        // A contact the solver had to push on met, even if the push parted the two within the step
        // (a swinging limb striking a fast shot).
        return Vector3.Dot(b - a, normal) <= TouchSlop || c.Impulse > 0f;
    }

    /// <summary>Forgets pairs of colliders that left the world; no exit is reported for them.</summary>
    private void PurgePairs()
    {
        _purgePending = false;
        foreach (var pair in _pairs.Values)
            if (pair.A.Purge || pair.B.Purge) Drop(pair);
        PurgeTriggerPairs();
        foreach (var c in _purged) c.Purge = false;
        _purged.Clear();
    }

    private readonly List<Collider> _purged = new(QueueRoom);

    private void MarkPurged(Collider c)
    {
        if (c.Purge) return;
        c.Purge = true;
        _purged.Add(c);
        _purgePending = true;
    }

    private void FlagPairsOf(RigidBody body)
    {
        foreach (var s in body.Shapes)
            if (s is IColliderShape cs) MarkPurged(cs.Collider);
    }

    /// <summary>A body whose motion type changed may have lost contacts without an end report: drop those.</summary>
    private void RecheckMotionChanged()
    {
        foreach (var pair in _pairs.Values)
        {
            var a = pair.A.Owner;
            var b = pair.B.Owner;
            if (!(a is { MotionQueued: true } || b is { MotionQueued: true })) continue;
            // A pooled arbiter that was handed back has lost its bodies: its contact is gone too.
            if (pair.Arbiter is { Body1.Contacts: { } contacts } arb && contacts.Contains(arb)) continue;
            pair.Arbiter = null;
            if (pair.State == ContactPair.Touching)
            {
                pair.State = ContactPair.Separating;
                pair.Since = StepCount;
                Watch(pair);
            }
            else if (pair.State == ContactPair.Pending) Drop(pair);
        }
        foreach (var rb in _motionChanged) rb.MotionQueued = false;
        _motionChanged.Clear();
    }
}
