namespace Railshot.Platform.Core;

/// <summary>Something a routine can wait on. <c>yield return null</c> waits one frame.</summary>
public abstract class YieldInstruction
{
    /// <summary>Called when the routine first yields this; lets waits capture their start time.</summary>
    internal virtual void Begin(Clock clock) { }

    internal abstract bool KeepWaiting(Clock clock);
}

/// <summary>Waits a number of seconds of scaled time.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    private readonly float _seconds;
    private float _until;

    public WaitForSeconds(float seconds) => _seconds = seconds;

    internal override void Begin(Clock clock) => _until = clock.FrameTime + _seconds;

    internal override bool KeepWaiting(Clock clock) => clock.FrameTime + 1e-6f < _until;
}

/// <summary>Waits a number of real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    private readonly float _seconds;
    private float _until;

    public WaitForSecondsRealtime(float seconds) => _seconds = seconds;

    internal override void Begin(Clock clock) => _until = clock.unscaledTime + _seconds;

    internal override bool KeepWaiting(Clock clock) => clock.unscaledTime + 1e-6f < _until;
}

public sealed class WaitUntil : YieldInstruction
{
    private readonly Func<bool> _predicate;

    public WaitUntil(Func<bool> predicate) => _predicate = predicate;

    internal override bool KeepWaiting(Clock clock) => !_predicate();
}

public sealed class WaitWhile : YieldInstruction
{
    private readonly Func<bool> _predicate;

    public WaitWhile(Func<bool> predicate) => _predicate = predicate;

    internal override bool KeepWaiting(Clock clock) => _predicate();
}

/// <summary>A running routine; yield it from another routine to wait for its end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Behaviour Host;
    internal readonly Stack<System.Collections.IEnumerator> Stack = new();
    internal YieldInstruction? Waiting;
    internal int ResumeFrame;

    internal Coroutine(Behaviour host) => Host = host;

    public bool IsRunning { get; internal set; } = true;

    internal override bool KeepWaiting(Clock clock) => IsRunning;
}
