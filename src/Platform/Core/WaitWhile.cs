/*
 * Holds a routine while its predicate returns true, asked afresh at each check.
 */
namespace Railshot.Platform.Core;

public sealed class WaitWhile : YieldInstruction
{
    private readonly Func<bool> _predicate;

    public WaitWhile(Func<bool> predicate) => _predicate = predicate;

    internal override bool KeepWaiting(Clock clock) => _predicate();
}
