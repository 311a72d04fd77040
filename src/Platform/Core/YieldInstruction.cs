namespace Railshot.Platform.Core;

/// <summary>Something a routine can wait on. <c>yield return null</c> waits one frame.</summary>
public abstract class YieldInstruction
{
    /// <summary>Called when the routine first yields this; lets waits capture their start time.</summary>
    internal virtual void Begin(Clock clock) { }

    internal abstract bool KeepWaiting(Clock clock);
}
