namespace Railshot.Platform.Core;

/// <summary>A running routine; yield it from another routine to wait for its end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Behaviour Host;
    internal readonly Stack<System.Collections.IEnumerator> Stack = new();
    internal YieldInstruction? Waiting;
    internal int ResumeFrame;

    internal Coroutine(Behaviour host) => Host = host;

    internal bool IsRunning { get; set; } = true;

    internal override bool KeepWaiting(Clock clock) => IsRunning;
}
