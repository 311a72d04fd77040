namespace Railshot.Platform.Core;

/// <summary>
/// A synchronisation context that runs posted work on the engine's main thread at the next
/// timer pump. The frame loop installs it while a frame runs, so async methods started by game
/// code come back to the main thread (and their faults reach the engine's log).
/// </summary>
internal sealed class MainThreadContext : SynchronizationContext
{
    private readonly TimerService _timers;

    internal MainThreadContext(TimerService timers) => _timers = timers;

    public override void Post(SendOrPostCallback d, object? state) => _timers.Post(() => d(state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (ReferenceEquals(Current, this))
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        _timers.Post(() =>
        {
            try { d(state); }
            catch (Exception ex) { error = ex; }
            finally { done.Set(); }
        });
        done.Wait();
        if (error is not null) throw new InvalidOperationException("A call sent to the main thread failed.", error);
    }

    public override SynchronizationContext CreateCopy() => this;
}
