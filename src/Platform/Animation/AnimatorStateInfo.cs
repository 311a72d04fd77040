namespace Railshot.Platform.Animation;

/// <summary>A snapshot of the state a layer is in (the state being entered counts from the moment its transition is taken).</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState? state, float time, float speed)
    {
        State = state;
        name = state?.Name ?? "";
        fullPath = state?.FullPath ?? "";
        length = state?.Clip?.Length ?? 0f;
        normalizedTime = length > 0f ? time / length : 0f;
        loop = state?.Clip?.Loop ?? false;
        this.speed = speed;
    }

    internal AnimatorState? State { get; }

    /// <summary>The state's own name ("Throw").</summary>
    internal string name { get; }

    /// <summary>"Layer.State" ("Base.Throw").</summary>
    internal string fullPath { get; }

    /// <summary>Passes played so far: 0.5 is half way through the first pass; above 1 once a pass has finished.</summary>
    internal float normalizedTime { get; }

    /// <summary>Seconds of one pass of the state's clip.</summary>
    internal float length { get; }

    internal bool loop { get; }

    internal float speed { get; }

    /// <summary>True when the state is called <paramref name="stateName"/> (or "Layer.State").</summary>
    public bool IsName(string stateName) => State is not null && (name == stateName || fullPath == stateName);

    public override string ToString() => $"{fullPath} @ {normalizedTime:0.###}";
}
