/*
 * Drops one shared array of spawn points into two scenes, a headless engine with components and a
 * plain Jitter2 world, and prints step times, their ratio and bytes allocated. A short pass of
 * each side runs first and its samples are thrown away, then the rounds pool their samples into
 * shared lists before any percentile is taken. Each run builds and disposes its own world, so only
 * the spawn points carry over. Allocation is measured last, in a separate pass.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Railshot.Platform.Core;
using Railshot.Platform.Host;
using Railshot.Platform.Physics;

// Times the 0.02 s physics step for a burst of small spheres dropped onto the ground, once through
// our components and once on bare Jitter2 with the same bodies, alternating rounds in one run.

const int Count = 1000;
const float Radius = 0.1f;
const float Dt = 0.02f;
const int Steps = 250;
const int Rounds = 3;

int count = args.Length > 0 && int.TryParse(args[0], out var n) ? n : Count;
var spawn = SpawnPoints(count, seed: 1);

Console.WriteLine($"Physics step, {count} spheres of radius {Radius} dropped onto the ground, {Steps} steps of {Dt} s per round");
// Warm-up of 50 steps per side, so compiling the code on first use stays out of the rounds. The
// throwaway list keeps these samples out of the layer figures.
RunOurs(spawn, Steps / 5, new List<double>());
RunRaw(spawn, Steps / 5);

var ours = new List<double>();
var raw = new List<double>();
var layer = new List<double>();
for (int r = 0; r < Rounds; r++)
{
    raw.AddRange(RunRaw(spawn, Steps));
    ours.AddRange(RunOurs(spawn, Steps, layer));
}

double ourMedian = Median(ours);
double rawMedian = Median(raw);
Console.WriteLine($"raw Jitter2  median {rawMedian:F2} ms  p90 {Percentile(raw, 0.9):F2} ms");
Console.WriteLine($"our layer    median {ourMedian:F2} ms  p90 {Percentile(ours, 0.9):F2} ms");
Console.WriteLine($"ratio (ours / raw) {ourMedian / rawMedian:F3}");
// Median of the per-step differences, which need not equal the difference of the two medians
// above.
Console.WriteLine($"our own work per step (sync, write-back, contacts) median {Median(layer):F3} ms");
var (oursBytes, rawBytes) = AllocationPerStep(spawn);
Console.WriteLine($"bytes allocated per step: our layer {oursBytes:F0}, raw Jitter2 {rawBytes:F0}");

static Vector3[] SpawnPoints(int count, int seed)
{
    // The fixed seed repeats the same burst on every launch: x and z from -2 up to 2, y from 1 up
    // to 4.
    var rng = new System.Random(seed);
    var points = new Vector3[count];
    for (int i = 0; i < count; i++)
        points[i] = new Vector3((float)rng.NextDouble() * 4f - 2f, 1f + (float)rng.NextDouble() * 3f, (float)rng.NextDouble() * 4f - 2f);
    return points;
}

static List<double> RunOurs(Vector3[] spawn, int steps, List<double> layer)
{
    // The world's timings are read once per frame, so the frame is made as long as one physics
    // step.
    using var host = new HeadlessHost(frameTime: Dt);
    BuildScene(spawn);
    var world = PhysicsWorld.Of(host.Engine);
    var times = new List<double>(steps);
    for (int s = 0; s < steps; s++)
    {
        host.Step();
        // The first ten steps are dropped here and in RunRaw alike, so 250 steps yield 240
        // samples.
        if (s < 10) continue;
        times.Add(world.LastStepMilliseconds);
        layer.Add(world.LastStepMilliseconds - world.LastSolveMilliseconds);
    }
    return times;
}

static void BuildScene(Vector3[] spawn)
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

static List<double> RunRaw(Vector3[] spawn, int steps)
{
    using var world = RawWorld(spawn);
    var times = new List<double>(steps);
    for (int s = 0; s < steps; s++)
    {
        long t0 = Stopwatch.GetTimestamp();
        world.Step(Dt, multiThread: false);
        if (s >= 10) times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    }
    return times;
}

static World RawWorld(Vector3[] spawn)
{
    var world = new World();
    var ground = world.CreateRigidBody();
    // The box is 2 high and centred at y = -1, which puts its top face at y = 0.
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
        // Damping applies per step, so 0.05 per second becomes 0.05 * 0.02 = 0.001.
        body.Damping = (0f, 0.05f * Dt);
    }
    return world;
}

static (double Ours, double Raw) AllocationPerStep(Vector3[] spawn)
{
    const int warm = 200;
    const int measured = 100;
    using var host = new HeadlessHost(frameTime: Dt);
    BuildScene(spawn);
    var ours = PhysicsWorld.Of(host.Engine);
    host.Step(warm);
    long before = GC.GetAllocatedBytesForCurrentThread();
    // Steps the physics world directly, so the rest of the frame's work is not counted.
    for (int s = 0; s < measured; s++) ours.FixedStep(Dt);
    double oursBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)measured;

    using var raw = RawWorld(spawn);
    // Single-threaded stepping matters here because the allocation counter sees only the calling
    // thread.
    for (int s = 0; s < warm; s++) raw.Step(Dt, false);
    before = GC.GetAllocatedBytesForCurrentThread();
    for (int s = 0; s < measured; s++) raw.Step(Dt, false);
    return (oursBytes, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)measured);
}

static double Median(List<double> values) => Percentile(values, 0.5);

static double Percentile(List<double> values, double q)
{
    var sorted = values.OrderBy(v => v).ToList();
    // Picks the nearest rank without interpolating: for 720 samples, q = 0.9 gives 647.1 and so
    // index 647. An empty list makes Clamp throw, so a run needs more than ten steps.
    return sorted[(int)Math.Clamp(Math.Round(q * (sorted.Count - 1)), 0, sorted.Count - 1)];
}
