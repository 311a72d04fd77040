/*
 * Holds a routine until its predicate returns true, asked afresh at each check.
 */
namespace Railshot.Platform.Core;

public sealed class WaitUntil : YieldInstruction
{
    private readonly Func<bool> _predicate;

    public WaitUntil(Func<bool> predicate) => _predicate = predicate;

    internal override bool KeepWaiting(Clock clock) => !_predicate();
}
