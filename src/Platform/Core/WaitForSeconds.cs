/*
 * Holds a routine until the scaled clock reaches the end time set in Begin.
 */
namespace Railshot.Platform.Core;

/// <summary>Waits a number of seconds of scaled time.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    private readonly float _seconds;
    private float _until;

    public WaitForSeconds(float seconds) => _seconds = seconds;

    internal override void Begin(Clock clock) => _until = clock.FrameTime + _seconds;

    /// <summary>
    /// The 1e-6 slack keeps float rounding from costing an extra frame.
    /// </summary>
    internal override bool KeepWaiting(Clock clock) => clock.FrameTime + 1e-6f < _until;
}
