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

    internal PhysicsWorld(Engine engine)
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

    /// <summary>Acceleration of every body that uses gravity. Takes effect from the next step.</summary>
    internal Vector3 Gravity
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

    /// <summary>
    /// Starts the worker threads of threaded steps now, where nobody is playing (the loading screen): started by
    /// the first crowd big enough to thread, they took 30-50 ms out of that fight's frame.
    /// </summary>
    public static void StartWorkers()
    {
        if (DefaultMultithreaded) _ = Jitter2.Parallelization.ThreadPool.Instance;
    }

    /// <summary>Below this many bodies a threaded step waits on its workers longer than it saves: it runs on one thread.</summary>
    internal int ThreadedFromBodies { get; set; } = 500;

    /// <summary>Contact reports Jitter raised off the stepping thread; always 0 (the tests check it).</summary>
    public int OffThreadReports => _offThreadReports;

    private int _offThreadReports;
    private int _stepThread = Environment.CurrentManagedThreadId;

    /// <summary>When true, triggers also report static colliders (ground, walls). Off by default.</summary>
    internal bool TriggersSeeStatic { get; set; }

    /// <summary>Steps a contact may lapse before it counts as ended (bodies jitter apart and back).</summary>
    internal int ExitGraceSteps { get; set; } = 3;

    /// <summary>Physics steps taken so far.</summary>
    internal int StepCount { get; private set; }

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
    internal void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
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

    internal bool GetIgnoreLayerCollision(int layer1, int layer2)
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

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Dispose();
    }
}
