namespace Railshot.Platform.Animation;

/// <summary>A way out of a state (or out of any state).</summary>
internal sealed class AnimatorTransition
{
    /// <summary>-1 for a transition from any state.</summary>
    public int From { get; init; }

    public int To { get; init; }

    /// <summary>States an any-state transition does not leave.</summary>
    public int[] Except { get; init; } = Array.Empty<int>();

    public AnimatorCondition[] Conditions { get; init; } = Array.Empty<AnimatorCondition>();

    /// <summary>Normalised time of the state after which the transition may be taken; null for none.</summary>
    public float? ExitTime { get; init; }

    /// <summary>Seconds of cross-fade.</summary>
    public float Duration { get; init; }

    /// <summary>Any-state transitions only: may restart the state they lead to.</summary>
    public bool CanTransitionToSelf { get; init; }
}
