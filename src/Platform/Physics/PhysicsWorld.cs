using System.Diagnostics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Railshot.Platform.Physics.JitterMath;

namespace Railshot.Platform.Physics;

/// <summary>
/// The engine's physics: a Jitter world stepped once per fixed step on the main thread, with our
/// components kept in step with it. Structural changes (a collider or body coming or going) are
/// gathered and applied at the next step or query, so the order components go live in never matters.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem, IDisposable
{
    // A kinematic body that jumps further than this in one step is placed, not swept there.
    private const float TeleportDistance = 5f;

    // The thinnest part a fast body must not pass through; sets when a body gets swept.
    private const float ThinnestPart = 0.3f;

    private readonly Engine _engine;
    private readonly World _world;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private bool _disposed;

    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _tracked = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<Rigidbody> _bodyQueue = new();
    private readonly List<Collider> _colliderQueue = new();
    private readonly List<Rigidbody> _forceQueue = new();
    private readonly List<Rigidbody> _massQueue = new();
    private readonly List<Rigidbody> _motionChanged = new();
    private readonly PairFilter _filter = new();

    public PhysicsWorld(Engine engine)
    {
        _engine = engine;
        _world = new World
        {
            Gravity = ToJ(_gravity),
            BroadPhaseFilter = _filter,
            // The regular solver's contact order differs from process to process, and the same seed
            // then plays a different level; the repeatable order costs about 3 % here.
            SolveMode = SolveMode.Deterministic,
        };
        _onBegin = OnBeginCollide;
        _onEnd = OnEndCollide;
        _rayPre = RayPreFilter;
        _rayPost = RayPostFilter;
        _rayCollect = RayCollectFilter;
    }

    /// <summary>The physics world of an engine, made on first use.</summary>
    public static PhysicsWorld Of(Engine engine) => engine.Service(static e => new PhysicsWorld(e));

    public override int Order => -1000;

    /// <summary>Acceleration of every body that uses gravity. Takes effect from the next step.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (_gravity == value) return;
            var change = value - _gravity;
            _gravity = value;
            _world.Gravity = ToJ(value);
            // Jitter folds gravity into the next step's velocity change at the end of a step: correct it.
            float dt = _engine.Clock.fixedDeltaTime;
            foreach (var rb in _bodies)
                if (rb.Body is { } b && !rb.isKinematic && rb.useGravity) b.Data.DeltaVelocity += ToJ(change * dt);
        }
    }

    /// <summary>
    /// Steps on Jitter's worker threads. The repeatable solve order keeps a threaded step repeating for a
    /// seed; contact reports still come on the calling thread. Off by default; the game turns it on.
    /// </summary>
    public bool Multithreaded { get; set; } = DefaultMultithreaded;

    /// <summary>Whether worlds made from now on step threaded (the game's host sets it for its run).</summary>
    public static bool DefaultMultithreaded { get; set; }

    /// <summary>Below this many bodies a threaded step waits on its workers longer than it saves: it runs on one thread.</summary>
    public int ThreadedFromBodies { get; set; } = 500;

    /// <summary>Contact reports Jitter raised off the stepping thread; always 0 (the tests check it).</summary>
    public int OffThreadReports => _offThreadReports;

    private int _offThreadReports;
    private int _stepThread = Environment.CurrentManagedThreadId;

    /// <summary>When true, triggers also report static colliders (ground, walls). Off by default.</summary>
    public bool TriggersSeeStatic { get; set; }

    /// <summary>Steps a contact may lapse before it counts as ended (bodies jitter apart and back).</summary>
    public int ExitGraceSteps { get; set; } = 3;

    /// <summary>Physics steps taken so far.</summary>
    public int StepCount { get; private set; }

    /// <summary>Time the last step took (sync, solve, write-back and contact bookkeeping; callbacks excluded).</summary>
    public double LastStepMilliseconds { get; private set; }

    /// <summary>The part of the last step spent inside Jitter itself.</summary>
    public double LastSolveMilliseconds { get; private set; }

    public int BodyCount => _bodies.Count;

    /// <summary>A hash of every body's position and orientation bits, in body order: equal runs give equal sums.</summary>
    public ulong PoseChecksum()
    {
        ulong h = 14695981039346656037UL;
        foreach (var rb in _bodies)
        {
            if (rb.Body is not { } b) continue;
            var p = b.Position;
            var q = b.Orientation;
            foreach (float f in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W])
                h = (h ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
        }
        return h;
    }

    /// <summary>
    /// Lets colliders on two layers pass through each other (or stop doing so). Applies to pairs that
    /// meet from now on; colliders built before the call keep the layer they had then.
    /// </summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            _filter.Ignored[layer1] |= 1u << layer2;
            _filter.Ignored[layer2] |= 1u << layer1;
        }
        else
        {
            _filter.Ignored[layer1] &= ~(1u << layer2);
            _filter.Ignored[layer2] &= ~(1u << layer1);
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (_filter.Ignored[layer1] & (1u << layer2)) != 0;
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Physics layers run from 0 to 31.");
    }

    // ---- the step ------------------------------------------------------------------------------

    public override void FixedStep(float dt)
    {
        if (_disposed || dt <= 0f) return;
        long start = Stopwatch.GetTimestamp();
        Flush();
        SyncBeforeStep(dt);
        long solve = Stopwatch.GetTimestamp();
        _stepThread = Environment.CurrentManagedThreadId;
        _world.Step(dt, Multithreaded && _bodies.Count >= ThreadedFromBodies);
        LastSolveMilliseconds = Stopwatch.GetElapsedTime(solve).TotalMilliseconds;
        StepCount++;
        WriteBack();
        AfterStepContacts();
        FindTriggerOverlaps();
        LastStepMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        DeliverEvents();
    }

    // ---- structural changes --------------------------------------------------------------------

    internal void Enqueue(Rigidbody rb)
    {
        rb.World = this;
        if (rb.Queued) return;
        rb.Queued = true;
        _bodyQueue.Add(rb);
    }

    internal void Enqueue(Collider c)
    {
        c.World = this;
        if (c.Queued) return;
        c.Queued = true;
        _colliderQueue.Add(c);
    }

    /// <summary>Builds the collider afresh (its trigger flag or pairing rules changed).</summary>
    internal void Rebuild(Collider c)
    {
        c.RebuildRequested = true;
        Enqueue(c);
    }

    /// <summary>Resizes or re-places the collider's shape in place.</summary>
    internal void Reshape(Collider c)
    {
        c.ShapeDirty = true;
        Enqueue(c);
    }

    internal void RebuildColliders(Rigidbody rb)
    {
        foreach (var c in rb.Colliders) Rebuild(c);
    }

    internal void QueueForce(Rigidbody rb)
    {
        rb.World = this;
        if (rb.ForceQueued) return;
        rb.ForceQueued = true;
        _forceQueue.Add(rb);
    }

    /// <summary>Applies what was gathered since the last step: bodies first, then the colliders that hang on them.</summary>
    internal void Flush()
    {
        if (_bodyQueue.Count == 0 && _colliderQueue.Count == 0 && _massQueue.Count == 0) return;
        for (int i = 0; i < _bodyQueue.Count; i++)
        {
            var rb = _bodyQueue[i];
            rb.Queued = false;
            bool want = rb.Live && !rb.IsDestroyed;
            if (want && rb.Body is null) CreateBody(rb);
            else if (!want && rb.Body is not null) DestroyBody(rb);
            else if (rb.Body is not null && rb.MassDirty) MarkMass(rb);
        }
        _bodyQueue.Clear();

        // Walked by index: bodies made above have queued the colliders they take over.
        for (int i = 0; i < _colliderQueue.Count; i++)
        {
            var c = _colliderQueue[i];
            c.Queued = false;
            Settle(c);
        }
        _colliderQueue.Clear();

        foreach (var rb in _massQueue)
        {
            rb.MassDirty = false;
            rb.InMassQueue = false;
            if (rb.Body is { } body) ApplyMass(rb, body);
        }
        _massQueue.Clear();

        if (_purgePending) PurgePairs();
    }

    private void CreateBody(Rigidbody rb)
    {
        var t = rb.transform;
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        body.Position = ToJ(t.position);
        body.Orientation = ToJ(t.rotation);
        rb.Body = body;
        rb.Index = _bodies.Count;
        _bodies.Add(rb);
        rb.SeenVersion = t.Version;
        rb.Driven = false;
        ApplyMotion(rb, body, fresh: true);
        rb.TakeHeldVelocities(out var v, out var w);
        if (!rb.isKinematic)
        {
            body.Velocity = ToJ(v);
            body.AngularVelocity = ToJ(w);
        }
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
        if (!root)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody { Live: true }) return;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c.Effective) Enqueue(c);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) ClaimSubtree(children[i], root: false);
    }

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
        _world.Remove(body);
        rb.Body = null;
        rb.Driven = false;
        rb.ForceQueued = false;
        rb.PendingForce = rb.PendingTorque = Vector3.Zero;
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
            bool keep = want && ReferenceEquals(owner, c.Owner) && !c.RebuildRequested
                        && c.BuiltTrigger == c.isTrigger && c.Solid == WantsSolid(c, owner);
            if (keep && c.ShapeDirty) keep = Refresh(c);
            if (!keep) RemoveFromWorld(c);
        }
        c.RebuildRequested = false;
        c.ShapeDirty = false;
        if (want && !c.InWorld) AddToWorld(c, owner);
    }

    private static bool WantsSolid(Collider c, Rigidbody? owner) => !c.isTrigger && (owner is null || owner.detectCollisions);

    private void AddToWorld(Collider c, Rigidbody? owner)
    {
        var t = c.transform;
        var scale = Abs(t.lossyScale);
        var raw = c.CreateShape(scale);
        c.Raw = raw;
        c.SeenScale = scale;
        c.SeenVersion = t.Version;
        c.BuiltTrigger = c.isTrigger;
        c.Solid = WantsSolid(c, owner);
        c.Layer = c.gameObject.layer & 31;
        c.Owner = owner;
        if (owner is null)
        {
            var body = _world.CreateRigidBody();
            body.Tag = c;
            body.MotionType = MotionType.Static;
            WorldPose(c, out var pos, out var rot);
            body.Position = ToJ(pos);
            body.Orientation = ToJ(rot);
            body.AddShape(raw, MassInertiaUpdateMode.Preserve);
            c.StaticBody = body;
            c.Proxy = raw;
            c.Offset = false;
            Track(c);
        }
        else
        {
            var body = owner.Body!;
            bool sameObject = ReferenceEquals(t, owner.transform);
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

    private void RemoveFromWorld(Collider c)
    {
        if (!c.InWorld) return;
        if (c.StaticBody is { } sb)
        {
            _world.Remove(sb);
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
            if (resized || !NearlyEqual(pos, ToN(sb.Position)) || !NearlyEqual(rot, ToN(sb.Orientation)))
            {
                sb.Position = ToJ(pos);
                sb.Orientation = ToJ(rot);
            }
            return true;
        }
        var owner = c.Owner!;
        bool offset = !ReferenceEquals(t, owner.transform) || c.ShapeCenter != Vector3.Zero || c.AxisRotation != Quaternion.Identity;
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
        pos = Vector3.Transform(wp - bt.position, inv);
        rot = Quaternion.Normalize(inv * wr);
        c.LocalRotation = rot;
    }

    /// <summary>The nearest live rigid body on this object or above it.</summary>
    internal static Rigidbody? FindLiveOwner(Transform t)
    {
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
        for (var x = t; x is not null; x = x.parent)
        {
            var rb = x.gameObject.GetComponent<Rigidbody>();
            if (rb is not null) return rb;
        }
        return null;
    }

    // ---- body settings ---------------------------------------------------------------------------

    private void MarkMass(Rigidbody rb)
    {
        rb.MassDirty = true;
        if (rb.InMassQueue) return;
        rb.InMassQueue = true;
        _massQueue.Add(rb);
    }

    private static void ApplyMass(Rigidbody rb, RigidBody body)
    {
        body.SetMassInertia(rb.mass);
        rb.SweepDistance = SweepDistance(rb);
    }

    /// <summary>How far the body may travel in one step before it is swept: half its smallest extent and half the thinnest part.</summary>
    private static float SweepDistance(Rigidbody rb)
    {
        float smallest = float.PositiveInfinity;
        foreach (var c in rb.Colliders)
        {
            if (c.Raw is null || c.BuiltTrigger) continue;
            var identity = JQuaternion.Identity;
            var zero = JVector.Zero;
            c.Raw.CalculateBoundingBox(identity, zero, out var box);
            var ext = ToN(box.Max - box.Min);
            smallest = MathF.Min(smallest, MathF.Min(ext.X, MathF.Min(ext.Y, ext.Z)) * 0.5f);
        }
        return float.IsPositiveInfinity(smallest) ? float.PositiveInfinity : smallest + ThinnestPart * 0.5f;
    }

    private void ApplyMotion(Rigidbody rb, RigidBody body, bool fresh)
    {
        float dt = _engine.Clock.fixedDeltaTime;
        if (rb.isKinematic)
        {
            body.MotionType = MotionType.Kinematic;
            body.AffectedByGravity = false;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.Data.DeltaVelocity = JVector.Zero;
            body.EnableCcd = false;
        }
        else
        {
            if (!fresh)
            {
                // Leave from where the transform says the body is, at rest.
                var t = rb.transform;
                body.Position = ToJ(t.position);
                body.Orientation = ToJ(t.rotation);
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                rb.SeenVersion = t.Version;
            }
            body.MotionType = MotionType.Dynamic;
            body.AffectedByGravity = rb.useGravity;
            // Gravity acts in the very next step, not one step late.
            body.Data.DeltaVelocity = rb.useGravity ? ToJ(_gravity * dt) : JVector.Zero;
        }
        rb.Driven = false;
        ApplyDamping(rb);
        ApplyConstraints(rb);
        body.SetActivationState(true);
    }

    internal void MotionChanged(Rigidbody rb)
    {
        var body = rb.Body!;
        ApplyMotion(rb, body, fresh: false);
        if (!rb.isKinematic) MarkMass(rb);
        // Jitter drops some contacts of a body whose motion changes, silently: recheck them after the step.
        if (!rb.MotionQueued)
        {
            rb.MotionQueued = true;
            _motionChanged.Add(rb);
        }
    }

    internal void GravityFlagChanged(Rigidbody rb)
    {
        var body = rb.Body!;
        if (rb.isKinematic) return;
        body.AffectedByGravity = rb.useGravity;
        float dt = _engine.Clock.fixedDeltaTime;
        // The next step's velocity change already holds (or lacks) this step's gravity: fix it up.
        body.Data.DeltaVelocity += ToJ((rb.useGravity ? _gravity : -_gravity) * dt);
        body.SetActivationState(true);
    }

    internal static void ApplyDamping(Rigidbody rb)
    {
        var body = rb.Body!;
        if (rb.isKinematic)
        {
            body.Damping = (0f, 0f);
            return;
        }
        float dt = Engine.CurrentOrNull?.Clock.fixedDeltaTime ?? 0.02f;
        body.Damping = (MathUtil.Clamp01(rb.drag * dt), MathUtil.Clamp01(rb.angularDrag * dt));
    }

    internal static void ApplyConstraints(Rigidbody rb)
    {
        var body = rb.Body!;
        var c = rb.constraints;
        var axes = MotionAxes.All;
        if (!rb.isKinematic)
        {
            if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
            if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
            if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
            if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
            if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
            if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        }
        body.AllowedMotion = axes;
    }

    internal static Vector3 InverseInertiaTimes(RigidBody body, Vector3 torque)
    {
        var t = ToJ(torque);
        return ToN(JVector.Transform(t, body.Data.InverseInertiaWorld));
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Dispose();
    }
}
