namespace Railshot.Platform.Core;

/// <summary>
/// Awaitable pauses of the running engine. <c>await GameTimer.Delay(0.5f, token)</c> resumes on the
/// main thread at a later frame, once the time has passed (scaled time unless asked otherwise).
/// A cancelled pause never resumes the code after it; the cancellation is written to the log.
/// </summary>
public static class GameTimer
{
    /// <summary>A pause of <paramref name="seconds"/>; zero or less completes at once without yielding.</summary>
    internal static TimerAwaitable Delay(float seconds, CancellationToken token = default, bool unscaled = false)
        => new(Engine.Current, seconds, token, unscaled, immediateWhenZero: true);

    /// <summary>A pause in whole milliseconds; 0 completes at once without yielding.</summary>
    public static TimerAwaitable DelayMilliseconds(int milliseconds, CancellationToken token = default, bool unscaled = false)
        => new(Engine.Current, milliseconds / 1000f, token, unscaled, immediateWhenZero: true);

    /// <summary>Resumes at the next frame's pump.</summary>
    internal static TimerAwaitable NextFrame(CancellationToken token = default)
        => new(Engine.Current, 0f, token, false, immediateWhenZero: false);

    /// <summary>The main-thread context of the running engine.</summary>
    internal static SynchronizationContext MainThread => TimerService.Of(Engine.Current).Context;
}
