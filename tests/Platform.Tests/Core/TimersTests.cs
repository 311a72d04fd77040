/*
 * Checks the platform's frame clock and its awaitable pauses by stepping a headless host by hand
 * and looking at what ran, in which frame and on which thread. Most tests put a Waiter on a new
 * game object and give it a delegate, which runs when a host step calls the component's Start.
 * Nothing moves between steps, so frame numbers can be compared exactly or within a narrow range.
 * Exceptions that end such a delegate are looked for in the host's log lines, since nothing awaits
 * its task.
 */
namespace Railshot.Platform.Tests.Core;

public sealed class TimersTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Waiter : Behaviour
    {
        public readonly List<string> Seen = new();
        public Func<Waiter, Task>? Run;
        public Action<Waiter>? RunVoid;

        protected internal override void Start()
        {
            // RunVoid wins when both are set. One of the two must be assigned before the first
            // step, or the call through Run fails on null.
            if (RunVoid is not null) RunVoid(this);
            else _ = Run!(this);
        }
    }

    private Waiter Start(Func<Waiter, Task> run)
    {
        // Run is set after AddComponent, which works because Start waits for a later host step.
        var w = new GameObject("pool").AddComponent<Waiter>();
        w.Run = run;
        return w;
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f / 3f)]
    [InlineData(-1f, 0f)]
    public void A_frame_time_that_is_no_sound_number_counts_as_none_or_as_the_longest_frame(float realSeconds, float seen)
    {
        var clock = _host.Engine.Clock;
        clock.BeginFrame(realSeconds);
        // The cap of 1000 ends the loop even if a bad frame time made the clock hand out steps
        // without end.
        int steps = 0;
        while (clock.TryTakeFixedStep() && steps < 1000) steps++;
        Assert.Equal(seen, clock.unscaledDeltaTime);
        // The small addend keeps a quotient that lands just under a whole number from losing a
        // step in the cast. With a fixed step of 0.02 s, a frame of 1/3 s gives 16.67 and so 16
        // steps.
        Assert.Equal((int)(seen / clock.fixedDeltaTime + 1e-4f), steps);
    }

    [Fact]
    public void A_cancelled_timer_never_resumes_and_the_cancellation_is_logged()
    {
        using var cts = new CancellationTokenSource();
        var w = Start(async x =>
        {
            x.Seen.Add("before");
            await GameTimer.Delay(0.5f, cts.Token);
            x.Seen.Add("after");
        });
        // 0.2 s leaves the 0.5 s pause still pending when it is cancelled; the further 1 s runs
        // well past its due time.
        _host.StepSeconds(0.2f);
        cts.Cancel();
        _host.StepSeconds(1f);
        Assert.Equal(new[] { "before" }, w.Seen);
        Assert.Single(_host.LogLines, l => l.Contains("OperationCanceledException"));

        // A source cancelled for good fails every later pause at once.
        var again = Start(async x =>
        {
            await GameTimer.DelayMilliseconds(1, cts.Token);
            x.Seen.Add("never");
        });
        _host.StepSeconds(0.5f);
        Assert.Empty(again.Seen);
        Assert.Equal(2, _host.LogLines.Count(l => l.Contains("OperationCanceledException")));
        Assert.Equal(0, TimerService.Of(_host.Engine).PendingCount);
    }

    [Theory]
    [InlineData(0.1f, 1f, false, 6, 7)]      // resumes on the first frame at or after 0.1 s
    [InlineData(0.1f, 0.5f, false, 12, 13)]  // scaled time: twice as long at half speed
    [InlineData(0.1f, 0.5f, true, 6, 7)]     // real time ignores the scale
    [InlineData(0.001f, 1f, false, 1, 1)]    // tiny pauses still wait for a later frame
    public void A_pause_resumes_on_the_main_thread_at_a_later_frame(float seconds, float timeScale, bool unscaled, int minFrame, int maxFrame)
    {
        int thread = Environment.CurrentManagedThreadId;
        // A pause that never resumes leaves -1 here, which makes the difference negative and fails
        // the range check.
        int resumedAt = -1, resumedOn = -1;
        Time.timeScale = timeScale;
        int startFrame = 0;
        Start(async _ =>
        {
            startFrame = Time.frameCount;
            await GameTimer.Delay(seconds, default, unscaled);
            resumedAt = Time.frameCount;
            resumedOn = Environment.CurrentManagedThreadId;
        });
        _host.Step(20);
        Assert.InRange(resumedAt - startFrame, minFrame, maxFrame);
        Assert.Equal(thread, resumedOn);
    }

    [Fact]
    public void A_zero_pause_goes_on_without_yielding_and_next_frame_waits_one_frame()
    {
        var frames = new List<int>();
        Start(async _ =>
        {
            frames.Add(Time.frameCount);
            await GameTimer.DelayMilliseconds(0);
            frames.Add(Time.frameCount);
            await GameTimer.NextFrame();
            frames.Add(Time.frameCount);
        });
        _host.Step(3);
        Assert.Equal(new[] { 1, 1, 2 }, frames);
    }

    [Fact]
    public void A_fault_after_a_pause_in_an_async_void_method_reaches_the_log()
    {
        var w = new GameObject("x").AddComponent<Waiter>();
        w.RunVoid = Fire;
        _host.Step(10);
        Assert.Contains(_host.LogLines, l => l.Contains("InvalidOperationException") && l.Contains("boom"));
        Assert.True(_host.Engine.ExceptionCount >= 1);
    }

    private static async void Fire(Waiter w)
    {
        // The exception must come after an await, so that it is thrown in a later frame and not
        // inside the call to Start. With no task to hold it, the runtime hands it to the
        // synchronization context the method began under.
        await GameTimer.NextFrame();
        throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_main_thread()
    {
        int main = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        var context = GameTimer.MainThread;
        var other = new Thread(() => context.Post(_ => ranOn = Environment.CurrentManagedThreadId, null));
        other.Start();
        other.Join();
        // Join has returned, so the post is already made; the untouched -1 shows that it was only
        // queued, and the next step runs it.
        Assert.Equal(-1, ranOn);
        _host.Step();
        Assert.Equal(main, ranOn);
    }
}
