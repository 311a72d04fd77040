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
Console.WriteLine($"our own work per step (sync, write-back, contacts) median {Median(layer):F3} ms");
Console.WriteLine($"our layer, multithreaded step: median {Median(RunOurs(spawn, Steps, new List<double>(), multithreaded: true)):F2} ms");
Burst(count, ignoreEachOther: false);
Burst(count, ignoreEachOther: true);
var (oursBytes, rawBytes) = AllocationPerStep(spawn);
Console.WriteLine($"bytes allocated per step: our layer {oursBytes:F0}, raw Jitter2 {rawBytes:F0}");

static Vector3[] SpawnPoints(int count, int seed)
{
    var rng = new System.Random(seed);
    var points = new Vector3[count];
    for (int i = 0; i < count; i++)
        points[i] = new Vector3((float)rng.NextDouble() * 4f - 2f, 1f + (float)rng.NextDouble() * 3f, (float)rng.NextDouble() * 4f - 2f);
    return points;
}

static List<double> RunOurs(Vector3[] spawn, int steps, List<double> layer, bool multithreaded = false)
{
    using var host = new HeadlessHost(frameTime: Dt);
    BuildScene(spawn);
    var world = PhysicsWorld.Of(host.Engine);
    world.Multithreaded = multithreaded;
    var times = new List<double>(steps);
    for (int s = 0; s < steps; s++)
    {
        host.Step();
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
    for (int s = 0; s < measured; s++) ours.FixedStep(Dt);
    double oursBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)measured;

    using var raw = RawWorld(spawn);
    for (int s = 0; s < warm; s++) raw.Step(Dt, false);
    before = GC.GetAllocatedBytesForCurrentThread();
    for (int s = 0; s < measured; s++) raw.Step(Dt, false);
    return (oursBytes, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)measured);
}

// An enemy bursting: pieces packed in a block under it, colliders off, become loose bodies in one frame.
static void Burst(int count, bool ignoreEachOther)
{
    for (int round = 0; round < 2; round++)
    {
        using var host = new HeadlessHost(frameTime: Dt);
        if (ignoreEachOther) Physics.IgnoreLayerCollision(8, 8);
        new GameObject("Ground").AddComponent<PlaneCollider>();
        var enemy = new GameObject("enemy");
        enemy.transform.position = new Vector3(0f, 1f, 0f);
        int side = (int)MathF.Ceiling(MathF.Cbrt(count));
        var pieces = new List<GameObject>();
        for (int i = 0; i < count; i++)
        {
            var piece = new GameObject("piece") { layer = 8 };
            piece.transform.SetParent(enemy.transform, false);
            piece.transform.localPosition = new Vector3(i % side, i / side % side, i / (side * side)) * (Radius * 2f);
            piece.AddComponent<SphereCollider>().radius = Radius;
            piece.GetComponent<SphereCollider>()!.enabled = false;
            pieces.Add(piece);
        }
        host.Step(5);
        var world = PhysicsWorld.Of(host.Engine);
        foreach (var piece in pieces)
        {
            if (piece.GetComponent<Rigidbody>() is null) piece.AddComponent<Rigidbody>();
            piece.GetComponent<SphereCollider>()!.enabled = true;
            piece.transform.SetParent(null, true);
        }
        var frame = Stopwatch.StartNew();
        host.Step();
        double first = frame.Elapsed.TotalMilliseconds;
        double firstStep = world.LastStepMilliseconds;
        var times = new List<double>();
        for (int s = 0; s < 85; s++)
        {
            host.Step();
            times.Add(world.LastStepMilliseconds);
        }
        if (round == 1)
            Console.WriteLine($"burst of {count} packed pieces{(ignoreEachOther ? " ignoring each other" : "")}: first frame {first:F2} ms (its step {firstStep:F2} ms), then median step {Median(times):F2} ms, max {times.Max():F2} ms over 1.7 s");
    }
}

static double Median(List<double> values) => Percentile(values, 0.5);

static double Percentile(List<double> values, double q)
{
    var sorted = values.OrderBy(v => v).ToList();
    return sorted[(int)Math.Clamp(Math.Round(q * (sorted.Count - 1)), 0, sorted.Count - 1)];
}
