namespace Railshot.Platform.Core;

/// <summary>Waits a number of real seconds, whatever the time scale.</summary>
internal sealed class WaitForSecondsRealtime : YieldInstruction
{
    private readonly float _seconds;
    private float _until;

    public WaitForSecondsRealtime(float seconds) => _seconds = seconds;

    internal override void Begin(Clock clock) => _until = clock.unscaledTime + _seconds;

    internal override bool KeepWaiting(Clock clock) => clock.unscaledTime + 1e-6f < _until;
}
