/*
 * Runs one falling-spheres scene on a single thread and twice threaded, then compares the results.
 * Run builds a fresh host, steps it and returns a pose checksum, the count of off-thread reports
 * and the count of collision enters. ThreadLog components note the thread of each enter in a
 * static list, which Run empties before stepping and reads afterwards.
 */
using Railshot.Platform.Physics;

namespace Railshot.Platform.Tests.PhysicsSystem;

/// <summary>The threaded step: it lands every body where one thread does, and every report comes on the main thread.</summary>
public sealed class ThreadedStepTests
{
    private sealed class ThreadLog : Behaviour
    {
        /// <summary>
        /// Static, so it is shared by the components of a run and outlives the host. Access goes
        /// through a lock because a callback on a worker thread is the very failure being looked
        /// for.
        /// </summary>
        public static readonly List<int> Threads = new();

        protected internal override void OnCollisionEnter(Collision collision)
        {
            lock (Threads) Threads.Add(Environment.CurrentManagedThreadId);
        }
    }

    /// <summary>Six clusters of spheres that land on the ground and on one another.</summary>
    private static (ulong Poses, int OffThread, int Enters) Run(bool threaded)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var world = PhysicsWorld.Of(host.Engine);
        world.Multithreaded = threaded;
        world.ThreadedFromBodies = 0;
        new GameObject("Ground").AddComponent<PlaneCollider>();
        for (int i = 0; i < 600; i++)
        {
            var go = new GameObject("piece");
            // For i = 237, cluster is 2 and k is 37, giving x 5 + 0.44, y 1.5 + 0.22 and z 0.44.
            // Spheres are 0.2 wide and 0.22 apart, so none overlap at the start.
            int cluster = i / 100, k = i % 100;
            go.transform.position = new Vector3(cluster * 2.5f + k % 5 * 0.22f, 1.5f + k / 25 * 0.22f, k / 5 % 5 * 0.22f);
            go.AddComponent<SphereCollider>().radius = 0.1f;
            go.AddComponent<Rigidbody>();
            if (k % 10 == 0) go.AddComponent<ThreadLog>();
        }
        lock (ThreadLog.Threads) ThreadLog.Threads.Clear();
        host.Step(80);
        int main = Environment.CurrentManagedThreadId;
        int enters;
        lock (ThreadLog.Threads)
        {
            // This passes on an empty list too, which is why the test also requires Enters to be
            // above zero.
            Assert.All(ThreadLog.Threads, t => Assert.Equal(main, t));
            enters = ThreadLog.Threads.Count;
        }
        return (world.PoseChecksum(), world.OffThreadReports, enters);
    }

    [Fact]
    public void A_threaded_step_repeats_the_single_threaded_one_and_reports_on_the_main_thread()
    {
        var one = Run(threaded: false);
        var threaded = Run(threaded: true);
        var again = Run(threaded: true);

        Assert.True(threaded.Enters > 0, "no collision was reported");
        Assert.Equal(0, threaded.OffThread);
        // Checksums are compared exactly, with no tolerance, so the order in which threads finish
        // must not affect the poses.
        Assert.Equal(one.Poses, threaded.Poses);
        Assert.Equal(threaded.Poses, again.Poses);
        Assert.Equal(one.Enters, threaded.Enters);
    }
}
