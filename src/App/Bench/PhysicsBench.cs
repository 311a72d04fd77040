using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Railshot.Platform.Core;
using Railshot.Platform.Host;
using Railshot.Platform.Physics;

namespace Railshot.App.Bench;

/// <summary>
/// Times the 0.02 s physics step for small spheres dropped onto the ground, once through our components and
/// once on bare Jitter2 with the same bodies, the two stepped in turn so both see the same machine.
/// </summary>
public static class PhysicsBench
{
    public const int DefaultCount = 1000;
    private const float Radius = 0.1f;
    private const float Dt = 0.02f;
    private const int Steps = 250;
    private const int Rounds = 3;
    /// <summary>
    /// Steps at the start of a round that are simulated but not timed. With 250 steps a round
    /// yields 240 samples; a run needs more than 10 steps to yield a sample.
    /// </summary>
    private const int Skipped = 10;

    /// <summary>
    /// Like against like: <see cref="Ratio"/> is our threaded step over bare Jitter2's threaded step (the game's mode),
    /// <see cref="SingleRatio"/> both on one thread; both in the repeatable solve order.
    /// </summary>
    public sealed record Result(
        int Spheres, double RawMedianMs, double RawRegularSolverMedianMs, double OursMedianMs, double OursP90Ms, double Ratio, double LayerMedianMs,
        double OursBytesPerStep, double RawBytesPerStep, double BurstFirstFrameMs, double BurstMedianStepMs)
    {
        public int Threads { get; init; }
        public double OursSingleMedianMs { get; init; }
        public double RawSingleMedianMs { get; init; }
        public double SingleRatio { get; init; }
        public double LayerSingleMedianMs { get; init; }
    }

    public static Result Run(int count = DefaultCount, int steps = Steps)
    {
        var spawn = SpawnPoints(count, seed: 1);
        // A short warm-up of each, so none pays for the JIT in the measured rounds.
        RunPair(spawn, steps / 5, multithreaded: true, new(), new(), new(), new());
        RunPair(spawn, steps / 5, multithreaded: false, new(), new(), new(), new());
        RunRaw(spawn, steps / 5, multithreaded: true, deterministic: false);

        var ours = new List<double>();
        var raw = new List<double>();
        var oursSingle = new List<double>();
        var rawSingle = new List<double>();
        var regular = new List<double>();
        var layer = new List<double>();
        var layerSingle = new List<double>();
        var paired = new List<double>();
        var pairedSingle = new List<double>();
        for (int r = 0; r < Rounds; r++)
        {
            RunPair(spawn, steps, multithreaded: true, ours, raw, layer, paired);
            RunPair(spawn, steps, multithreaded: false, oursSingle, rawSingle, layerSingle, pairedSingle);
            regular.AddRange(RunRaw(spawn, steps, multithreaded: true, deterministic: false));
        }
        var (oursBytes, rawBytes) = AllocationPerStep(spawn);
        var (burstFirst, burstMedian) = Burst(count);
        double o = Stats.Median(ours), w = Stats.Median(raw), os = Stats.Median(oursSingle), ws = Stats.Median(rawSingle);
        // The ratios are medians of step-by-step ratios (each pair ran back to back), which a busy moment of the
        // machine moves far less than it moves either side's own median.
        return new Result(count, w, Stats.Median(regular), o, Stats.Percentile(ours, 0.9), Stats.Median(paired), Stats.Median(layer), oursBytes, rawBytes, burstFirst, burstMedian)
        {
            Threads = Jitter2.Parallelization.ThreadPool.Instance.ThreadCount,
            OursSingleMedianMs = os,
            RawSingleMedianMs = ws,
            SingleRatio = Stats.Median(pairedSingle),
            LayerSingleMedianMs = Stats.Median(layerSingle),
        };
    }

    /// <summary>The threaded step against the single-threaded one for the loose pieces of twenty bursts, and whether it repeats.</summary>
    public sealed record PiecesResult(
        int Pieces, int Threads, int Steps, double SingleMedianMs, double SingleP99Ms, double MultiMedianMs, double MultiP99Ms,
        bool MultiRepeats, bool MultiMatchesSingle, string Checksum);

    public const int PileCount = 2000;

    /// <summary>
    /// Runs the same pile threaded and single-threaded in turn, comparing times and final
    /// checksums. The two warm-up runs drop their results.
    /// </summary>
    public static PiecesResult Pieces(int count = PileCount, int steps = 150)
    {
        var spawn = BurstPoints(count, seed: 2);
        RunPile(spawn, 20, multithreaded: true);
        RunPile(spawn, 20, multithreaded: false);
        var single = new List<double>();
        var multi = new List<double>();
        ulong first = 0, again = 0, one = 0;
        for (int r = 0; r < 2; r++)
        {
            var (m, mSum) = RunPile(spawn, steps, multithreaded: true);
            var (s, sSum) = RunPile(spawn, steps, multithreaded: false);
            multi.AddRange(m);
            single.AddRange(s);
            // Round 0 supplies the threaded and single-threaded reference sums. Round 1 supplies
            // the second threaded sum, so MultiRepeats compares two threaded runs and
            // MultiMatchesSingle compares the two modes.
            if (r == 0) (first, one) = (mSum, sSum);
            else again = mSum;
        }
        return new PiecesResult(count, Jitter2.Parallelization.ThreadPool.Instance.ThreadCount, steps,
            Stats.Median(single), Stats.Percentile(single, 0.99), Stats.Median(multi), Stats.Percentile(multi, 0.99),
            first == again, first == one, first.ToString("x16"));
    }

    /// <summary>
    /// Where a fight's bursts leave their pieces: figures of a hundred pieces each, a couple of metres
    /// apart, every piece a small sphere that still collides with the others.
    /// </summary>
    private static Vector3[] BurstPoints(int count, int seed)
    {
        const int perFigure = 100;
        var rng = new System.Random(seed);
        var points = new Vector3[count];
        // Rounds up, so a part-filled figure still counts: 2000 pieces give 20 figures and 2001
        // give 21. The square root then sets the grid width, 5 for 20 figures.
        int figures = (count + perFigure - 1) / perFigure;
        int across = (int)MathF.Ceiling(MathF.Sqrt(figures));
        for (int i = 0; i < count; i++)
        {
            int f = i / perFigure, k = i % perFigure;
            // Integer division picks the row before the scaling: figure 7 in a grid 5 wide is
            // column 2, row 1, centred at (5, 0, 2.5).
            var centre = new Vector3(f % across * 2.5f, 0f, f / across * 2.5f);
            // Each figure is 4 layers of 5 by 5. Piece 37 gives (2, 1.5 + 1, 2) times 0.22, or
            // (0.44, 0.55, 0.44). The 0.22 spacing exceeds the 0.2 diameter by as much as the
            // jitter can take away, so neighbours do not start pressed together.
            var local = new Vector3(k % 5, 1.5f + k / 25, k / 5 % 5) * (Radius * 2.2f);
            var jitter = new Vector3((float)rng.NextDouble(), (float)rng.NextDouble(), (float)rng.NextDouble()) * 0.02f;
            points[i] = centre + local + jitter;
        }
        return points;
    }

    public sealed record Poses(int Pieces, int Steps, int Threads, string Checksum, int OffThreadReports);

    /// <summary>The burst pieces stepped threaded (the game's mode for a crowd of bodies), and where they end up.</summary>
    public static Poses ThreadedPoses(int count = PileCount, int steps = 100)
    {
        // Uses the same seed as Pieces, so equal counts start from equal positions.
        var (_, sum, offThread) = RunPileCounting(BurstPoints(count, seed: 2), steps, multithreaded: true);
        return new Poses(count, steps, Jitter2.Parallelization.ThreadPool.Instance.ThreadCount, sum.ToString("x16"), offThread);
    }

    private static (List<double> Times, ulong Checksum) RunPile(Vector3[] spawn, int steps, bool multithreaded)
    {
        var (times, sum, _) = RunPileCounting(spawn, steps, multithreaded);
        return (times, sum);
    }

    /// <summary>
    /// Builds the scene in its own host, steps it and reads the results off the physics world.
    /// </summary>
    private static (List<double> Times, ulong Checksum, int OffThread) RunPileCounting(Vector3[] spawn, int steps, bool multithreaded)
    {
        using var host = new HeadlessHost(frameTime: Dt);
        var world = PhysicsWorld.Of(host.Engine);
        // The mode is set before the scene exists, so no step runs in the other mode.
        world.Multithreaded = multithreaded;
        BuildScene(spawn);
        var times = new List<double>(steps);
        for (int s = 0; s < steps; s++)
        {
            host.Step();
            // Skipped steps still move the bodies, so the checksum covers the whole run and not
            // just the timed part.
            if (s >= Skipped) times.Add(world.LastStepMilliseconds);
        }
        // The tuple is filled before the using declaration disposes the host, so the world is
        // still alive when it is read.
        return (times, world.PoseChecksum(), world.OffThreadReports);
    }

    /// <summary>
    /// Scatters points over x and z from -2 to 2 and heights from 1 to 4. Nothing keeps them apart,
    /// so spheres may start overlapping, equally on both sides.
    /// </summary>
    private static Vector3[] SpawnPoints(int count, int seed)
    {
        var rng = new System.Random(seed);
        var points = new Vector3[count];
        for (int i = 0; i < count; i++)
            points[i] = new Vector3((float)rng.NextDouble() * 4f - 2f, 1f + (float)rng.NextDouble() * 3f, (float)rng.NextDouble() * 4f - 2f);
        return points;
    }

    /// <summary>
    /// Our world and a bare Jitter2 world with the same bodies, stepped in turn, step by step: a shared machine
    /// that speeds up or slows down meets both alike, where separate runs would each meet a different moment.
    /// </summary>
    private static void RunPair(Vector3[] spawn, int steps, bool multithreaded, List<double> ours, List<double> raw, List<double> layer, List<double> paired)
    {
        using var host = new HeadlessHost(frameTime: Dt);
        BuildScene(spawn);
        var world = PhysicsWorld.Of(host.Engine);
        world.Multithreaded = multithreaded;
        using var bare = RawWorld(spawn);
        for (int s = 0; s < steps; s++)
        {
            double bareMs;
            // Each goes first every other step, so neither always meets the caches the other left.
            if (s % 2 == 0)
            {
                host.Step();
                bareMs = StepRaw(bare, multithreaded);
            }
            else
            {
                bareMs = StepRaw(bare, multithreaded);
                host.Step();
            }
            if (s < Skipped) continue;
            ours.Add(world.LastStepMilliseconds);
            layer.Add(world.LastStepMilliseconds - world.LastSolveMilliseconds);
            raw.Add(bareMs);
            if (bareMs > 0) paired.Add(world.LastStepMilliseconds / bareMs);
        }
    }

    private static double StepRaw(World world, bool multithreaded)
    {
        long t0 = Stopwatch.GetTimestamp();
        world.Step(Dt, multithreaded);
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>
    /// Takes no engine, so callers create their HeadlessHost first and the objects land there.
    /// </summary>
    private static void BuildScene(Vector3[] spawn)
    {
        new GameObject("Ground").AddComponent<PlaneCollider>();
        foreach (var p in spawn)
        {
            var go = new GameObject("piece");
            go.transform.position = p;
            go.AddComponent<SphereCollider>().radius = Radius;
            go.AddComponent<Rigidbody>();
        }
    }

    private static List<double> RunRaw(Vector3[] spawn, int steps, bool multithreaded, bool deterministic = true)
    {
        using var world = RawWorld(spawn, deterministic);
        var times = new List<double>(steps);
        for (int s = 0; s < steps; s++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Step(Dt, multithreaded);
            if (s >= Skipped) times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        return times;
    }

    /// <summary>
    /// The caller owns the returned world and must dispose it.
    /// </summary>
    private static World RawWorld(Vector3[] spawn, bool deterministic = true)
    {
        // Our layer solves in the repeatable order; compared with it, bare Jitter2 does the same.
        var world = new World { SolveMode = deterministic ? SolveMode.Deterministic : SolveMode.Regular };
        var ground = world.CreateRigidBody();
        // Two units thick and centred at y = -1, so its top face lies at y = 0, level with the
        // component scene's ground object.
        ground.AddShape(new BoxShape(1000f, 2f, 1000f));
        ground.Position = new JVector(0f, -1f, 0f);
        ground.MotionType = MotionType.Static;
        foreach (var p in spawn)
        {
            // The same bodies our components make: unit mass, no linear drag, angular drag 0.05 per second.
            var body = world.CreateRigidBody();
            body.AddShape(new SphereShape(Radius));
            body.Position = new JVector(p.X, p.Y, p.Z);
            body.SetMassInertia(1f);
            // Damping is a fraction lost per step, hence the factor Dt: 0.05 per second becomes
            // 0.001 per step.
            body.Damping = (0f, 0.05f * Dt);
        }
        return world;
    }

    /// <summary>
    /// Averages managed bytes allocated per step, after 200 steps in which buffers can grow and the
    /// pile can settle.
    /// </summary>
    private static (double Ours, double Raw) AllocationPerStep(Vector3[] spawn)
    {
        const int warm = 200;
        const int measured = 100;
        using var host = new HeadlessHost(frameTime: Dt);
        BuildScene(spawn);
        var ours = PhysicsWorld.Of(host.Engine);
        host.Step(warm);
        // Counts this thread only; allocations made on worker threads do not show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calls the physics step directly, so the rest of a host frame stays out of the count.
        for (int s = 0; s < measured; s++) ours.FixedStep(Dt);
        double oursBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)measured;

        using var raw = RawWorld(spawn);
        for (int s = 0; s < warm; s++) raw.Step(Dt, false);
        // A fresh baseline, taken after the raw world is built and warmed, keeps that set-up out
        // of the second figure.
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 0; s < measured; s++) raw.Step(Dt, false);
        return (oursBytes, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)measured);
    }

    /// <summary>
    /// An enemy bursting: pieces packed in a block under it, colliders off, become loose bodies in one frame
    /// and fall for 1.7 s, ignoring each other as the game's pieces do. The second round is the one kept.
    /// </summary>
    private static (double FirstFrameMs, double MedianStepMs) Burst(int count)
    {
        (double, double) result = default;
        // Round 0 pays for the JIT, and its result is overwritten by round 1.
        for (int round = 0; round < 2; round++)
        {
            using var host = new HeadlessHost(frameTime: Dt);
            Physics.IgnoreLayerCollision(8, 8);
            new GameObject("Ground").AddComponent<PlaneCollider>();
            var enemy = new GameObject("enemy");
            enemy.transform.position = new Vector3(0f, 1f, 0f);
            // Smallest cube edge that holds the pieces: 1500 has a cube root of about 11.4, so the
            // edge is 12.
            int side = (int)MathF.Ceiling(MathF.Cbrt(count));
            var pieces = new List<GameObject>();
            for (int i = 0; i < count; i++)
            {
                var piece = new GameObject("piece") { layer = 8 };
                piece.transform.SetParent(enemy.transform, false);
                // With an edge of 10, piece 123 sits at cell (3, 2, 1), offset (0.6, 0.4, 0.2).
                // Spacing equals the diameter, so neighbours touch, which the ignored layer pair
                // makes harmless.
                piece.transform.localPosition = new Vector3(i % side, i / side % side, i / (side * side)) * (Radius * 2f);
                piece.AddComponent<SphereCollider>().radius = Radius;
                piece.GetComponent<SphereCollider>()!.enabled = false;
                pieces.Add(piece);
            }
            // Start-up work happens in these frames and so stays out of the burst frame.
            host.Step(5);
            var world = PhysicsWorld.Of(host.Engine);
            foreach (var piece in pieces)
            {
                piece.AddComponent<Rigidbody>();
                piece.GetComponent<SphereCollider>()!.enabled = true;
                piece.transform.SetParent(null, true);
            }
            // The clock starts after the components are added. It covers the whole host frame,
            // while the median below covers only the physics step.
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            double first = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            var times = new List<double>();
            // 85 frames of 0.02 s make the 1.7 s fall.
            for (int s = 0; s < 85; s++)
            {
                host.Step();
                times.Add(world.LastStepMilliseconds);
            }
            result = (first, Stats.Median(times));
        }
        return result;
    }
}
