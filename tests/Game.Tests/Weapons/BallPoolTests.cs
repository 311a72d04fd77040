/*
 * Exercises BallsPoolManager: filling the pool in batches, lending balls out, taking them back
 * after a wait, and cancelling. The nested Pool fixture gives each test a fresh engine host, a
 * manager and, unless told otherwise, a ball template. A filling runs inside the PrepereBalls call
 * up to its first pause and goes on only as frames are stepped, so the tests alternate calls,
 * steps and counts. Progress and cancellations are visible only as log lines, which the fixture
 * filters out.
 */
using Railshot.Game.Tests.Final;
using Railshot.Game.Weapons;

namespace Railshot.Game.Tests.Weapons;

public sealed class BallPoolTests
{
    private sealed class Pool : IDisposable
    {
        /// <summary>
        /// Passing false leaves ballPrefab unset, which is how the missing-template cases are made.
        /// </summary>
        public Pool(bool template = true)
        {
            Host = new PropsHost();
            Manager = new GameObject("Pool").AddComponent<BallsPoolManager>();
            if (!template) return;
            var ball = new GameObject("Ball");
            Manager.ballPrefab = ball.AddComponent<Spawner>();
            EngineObject.MakeTemplate(ball);
        }

        public PropsHost Host { get; }

        public BallsPoolManager Manager { get; }

        /// <summary>
        /// The log is filtered again at each read, so a test can compare the progress before and
        /// after stepping frames.
        /// </summary>
        public IEnumerable<string> Progress => Host.Host.LogLines.Where(l => l.StartsWith("Pooling Prepere Progress : ", StringComparison.Ordinal));

        public IEnumerable<string> Cancellations => Host.Host.LogLines.Where(l => l.Contains("OperationCanceledException", StringComparison.Ordinal));

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Filling_makes_a_batch_per_pause_of_inactive_balls_under_the_pool()
    {
        using var pool = new Pool();
        pool.Manager.PrepereBalls(25);
        // Up to the first pause at once: indices 0 to 10.
        Assert.Equal(11, pool.Manager.ballPool.Count);
        // The pause comes at index 10, and 10 of 25 is 40%. The line gives that index, while the
        // queue already holds 11 balls because index 0 counts as well.
        Assert.Equal(new[] { "Pooling Prepere Progress : 40% Balls In Pool : 10" }, pool.Progress);

        pool.Host.Step();
        // One frame brings the second batch, indices 11 to 20, which makes 21 balls.
        Assert.Equal(21, pool.Manager.ballPool.Count);
        pool.Host.Step(3);
        Assert.Equal(25, pool.Manager.ballPool.Count);
        // The last four balls, indices 21 to 24, reach no further multiple of ten, so the filling
        // ends without a third line.
        Assert.Equal(new[] { "Pooling Prepere Progress : 40% Balls In Pool : 10", "Pooling Prepere Progress : 80% Balls In Pool : 20" }, pool.Progress);
        Assert.All(pool.Manager.ballPool, b =>
        {
            Assert.False(b.gameObject.activeSelf);
            Assert.Same(pool.Manager.transform, b.transform.parent);
        });
    }

    [Fact]
    public void A_large_stock_reports_its_first_tenth_of_a_percent_and_a_cancel_stops_it_at_the_next_pause()
    {
        using var pool = new Pool();
        pool.Manager.PrepereBalls(10000);
        Assert.Equal("Pooling Prepere Progress : 0.1% Balls In Pool : 10", pool.Progress.Single());

        // The filling is waiting at its first pause here, so the cancel keeps the 11 balls already
        // made and ends the wait with one logged cancellation.
        pool.Manager.Cancel();
        pool.Host.Step(5);
        Assert.Equal(11, pool.Manager.ballPool.Count);
        Assert.Single(pool.Cancellations);

        // Cancelled for good: a new filling makes one batch and stops at its first pause.
        pool.Manager.PrepereBalls(100);
        pool.Host.Step(5);
        // The second filling adds its own 11 balls, indices 0 to 10, before its pause meets the
        // cancelled state: 11 + 11 = 22.
        Assert.Equal(22, pool.Manager.ballPool.Count);
        Assert.Equal(2, pool.Cancellations.Count());
    }

    [Theory]
    [InlineData(true, 0, false)]
    [InlineData(true, -3, false)]
    [InlineData(false, 0, true)]
    [InlineData(false, 5, true)]
    public void Nothing_to_make_writes_nothing_but_a_missing_template_is_reported(bool template, int count, bool reported)
    {
        using var pool = new Pool(template);
        pool.Manager.PrepereBalls(count);
        Assert.Empty(pool.Manager.ballPool);
        // The missing template is reported even for a count of 0, whereas a zero or negative count
        // with a template present passes silently.
        Assert.Equal(reported ? 1 : 0, pool.Host.CountLog("Prefab is Null"));
        Assert.Empty(pool.Progress);
    }

    [Fact]
    public void Without_batches_every_ball_is_followed_by_a_pause()
    {
        using var pool = new Pool();
        pool.Manager.InstantiateCountPerCycle = 0;
        pool.Manager.PrepereBalls(4);
        Assert.Single(pool.Manager.ballPool);
        // With a batch size of 0 even index 0 is followed by a pause, hence a 0% line that the
        // batched filling does not write.
        Assert.Equal("Pooling Prepere Progress : 0% Balls In Pool : 0", pool.Progress.Single());
        pool.Host.Step(10);
        Assert.Equal(4, pool.Manager.ballPool.Count);
        Assert.Equal(4, pool.Progress.Count());
    }

    [Fact]
    public void Balls_go_out_oldest_first_and_come_back_now_later_or_never()
    {
        using var pool = new Pool();
        pool.Manager.TaskDelayTimeInMillsecond = 0;
        // Three balls stay below the first pause, so all of them are queued when the call returns.
        pool.Manager.PrepereBalls(3);
        var first = pool.Manager.ballPool.Peek();
        var a = pool.Manager.Dequeue();
        var b = pool.Manager.Dequeue();
        var c = pool.Manager.Dequeue();
        Assert.Same(first, a);
        // Dequeue hands the ball out still inactive; activating and unparenting it is left to the
        // caller, as the loop below does.
        Assert.False(a.gameObject.activeSelf);
        Assert.Throws<InvalidOperationException>(() => pool.Manager.Dequeue());

        foreach (var ball in new[] { a, b, c })
        {
            ball.gameObject.SetActive(true);
            ball.transform.SetParent(null);
        }
        // A wait of half a millisecond is over at once: the ball is back in the queue and under
        // the pool before any frame is stepped.
        pool.Manager.Dest(a, 0.0005f);
        Assert.Same(a, pool.Manager.ballPool.Single());
        Assert.Same(pool.Manager.transform, a.transform.parent);

        pool.Manager.Dest(b, 0.2f);
        pool.Manager.Dest(c, -1f);
        pool.Host.StepSeconds(0.1f);
        Assert.Single(pool.Manager.ballPool);
        // By now 0.3 seconds have passed in total, beyond b's 0.2, and b joins the queue behind a.
        pool.Host.StepSeconds(0.2f);
        Assert.Equal(new[] { a, b }, pool.Manager.ballPool);
        Assert.False(b.gameObject.activeSelf);
        Assert.True(c.gameObject.activeSelf, "a negative wait never takes the ball back");
    }

    [Fact]
    public void Destroying_the_pool_cancels_its_pending_returns()
    {
        using var pool = new Pool();
        pool.Manager.PrepereBalls(1);
        var ball = pool.Manager.Dequeue();
        // The ball is unparented first so that it is not a child of the object destroyed below.
        ball.transform.SetParent(null);
        ball.gameObject.SetActive(true);
        pool.Manager.Dest(ball, 0.1f);

        EngineObject.Destroy(pool.Manager.gameObject);
        pool.Host.StepSeconds(0.3f);
        // Staying active shows that the return never ran, although 0.3 seconds is well past its
        // 0.1 second wait.
        Assert.True(ball.gameObject.activeSelf);
        Assert.Single(pool.Cancellations);
    }
}
