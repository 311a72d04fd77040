namespace Railshot.Platform.Core;

/// <summary>
/// The engine's pending timer continuations and posted actions. Pumped first in the update phase,
/// so awaited pauses resume on the main thread like timed routines do.
/// </summary>
internal sealed class TimerService : EngineSystem
{
    private struct Pending
    {
        public Action Continuation;
        public CancellationToken Token;
        public float Due;
        public int RequestFrame;
        public bool Unscaled;
        public bool ReportCancel;
    }

    private readonly Engine _engine;
    private readonly List<Pending> _pending = new();
    private readonly List<Pending> _due = new();
    private readonly Queue<Action> _posted = new();
    private readonly Queue<Action> _running = new();
    private readonly object _postLock = new();

    public TimerService(Engine engine)
    {
        _engine = engine;
        Context = new MainThreadContext(this);
    }

    public static TimerService Of(Engine engine) => engine.Service(static e => new TimerService(e));

    /// <summary>Posts to the next pump of this engine's frame loop.</summary>
    public MainThreadContext Context { get; }

    /// <summary>Timers still waiting.</summary>
    public int PendingCount => _pending.Count;

    internal void Schedule(float seconds, bool unscaled, CancellationToken token, bool reportCancel, Action continuation)
    {
        var clock = _engine.Clock;
        if (token.IsCancellationRequested)
        {
            if (reportCancel) ReportCancelled();
            return;
        }
        _pending.Add(new Pending
        {
            Continuation = continuation,
            Token = token,
            Due = (unscaled ? clock.unscaledTime : clock.FrameTime) + MathF.Max(0f, seconds),
            RequestFrame = clock.frameCount,
            Unscaled = unscaled,
            ReportCancel = reportCancel,
        });
    }

    /// <summary>Queues an action for the next pump; safe to call from any thread.</summary>
    public void Post(Action action)
    {
        lock (_postLock) _posted.Enqueue(action);
    }

    internal override void Update(float dt) => Pump();

    /// <summary>Resumes every due timer (in the order they were started), then runs posted actions.</summary>
    internal void Pump()
    {
        var clock = _engine.Clock;
        int frame = clock.frameCount;
        float scaled = clock.FrameTime, unscaled = clock.unscaledTime;
        // Collect first: continuations may start new timers, which wait for a later frame.
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.Token.IsCancellationRequested)
            {
                _pending.RemoveAt(i--);
                if (p.ReportCancel) ReportCancelled();
                continue;
            }
            if (p.RequestFrame >= frame) continue;
            if ((p.Unscaled ? unscaled : scaled) + 1e-6f < p.Due) continue;
            _pending.RemoveAt(i--);
            _due.Add(p);
        }

        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        try
        {
            for (int i = 0; i < _due.Count; i++)
            {
                var p = _due[i];
                // A cancel from an earlier continuation of this same pass still counts.
                if (p.Token.IsCancellationRequested)
                {
                    if (p.ReportCancel) ReportCancelled();
                    continue;
                }
                Run(p.Continuation, "GameTimer");
            }
            _due.Clear();

            lock (_postLock)
            {
                while (_posted.Count > 0) _running.Enqueue(_posted.Dequeue());
            }
            while (_running.Count > 0) Run(_running.Dequeue(), "MainThreadContext");
        }
        finally
        {
            _due.Clear();
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private void Run(Action a, string where)
    {
        try
        {
            a();
        }
        catch (Exception ex)
        {
            _engine.ReportException(null, where, ex);
        }
    }

    // A cancelled pause ends the awaiting method; the log says so, as an unhandled cancellation would.
    private void ReportCancelled() =>
        _engine.ReportException(null, "GameTimer.Delay", new OperationCanceledException("The timer was cancelled."));
}
