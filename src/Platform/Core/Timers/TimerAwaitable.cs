/*
 * Carries the settings of one pause to the engine's TimerService. An await asks IsCompleted first;
 * if that is false, the continuation goes through Schedule to the service, which holds the waiting
 * work. The struct is read-only and keeps no progress of its own.
 */
using System.Runtime.CompilerServices;

namespace Railshot.Platform.Core;

/// <summary>What <see cref="GameTimer"/> hands out: await it (it is its own awaiter).</summary>
public readonly struct TimerAwaitable : ICriticalNotifyCompletion
{
    private readonly Engine _engine;
    private readonly float _seconds;
    private readonly CancellationToken _token;
    private readonly bool _unscaled;
    private readonly bool _immediateWhenZero;

    internal TimerAwaitable(Engine engine, float seconds, CancellationToken token, bool unscaled, bool immediateWhenZero)
    {
        _engine = engine;
        _seconds = seconds;
        _token = token;
        _unscaled = unscaled;
        _immediateWhenZero = immediateWhenZero;
    }

    public TimerAwaitable GetAwaiter() => this;

    /// <summary>
    /// A cancelled token forces the scheduled path even for a zero pause, so the code after the
    /// await does not simply run on.
    /// </summary>
    public bool IsCompleted => _immediateWhenZero && _seconds <= 0f && !_token.IsCancellationRequested;

    public void GetResult() { }

    public void OnCompleted(Action continuation) => Schedule(continuation);

    public void UnsafeOnCompleted(Action continuation) => Schedule(continuation);

    private void Schedule(Action continuation)
        => TimerService.Of(_engine).Schedule(_seconds, _unscaled, _token, reportCancel: true, continuation);
}
