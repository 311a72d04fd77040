namespace Railshot.Platform.Core;

/// <summary>The engine's one clock. Scaled time drives the game; unscaled time keeps running at any scale.</summary>
public sealed class Clock
{
    private float _timeScale = 1f;

    /// <summary>Frame time in scaled seconds (the fixed step while inside a physics step).</summary>
    internal float deltaTime => InFixedStep ? fixedDeltaTime : FrameDelta;

    internal float FrameDelta { get; private set; }

    internal float unscaledDeltaTime { get; private set; }

    internal float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Largest frame time the game sees; longer frames (a hitch, a debugger) are clipped.</summary>
    internal float maximumDeltaTime { get; set; } = 1f / 3f;

    internal float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled seconds since start, as of the current frame (or physics step).</summary>
    internal float time => InFixedStep ? fixedTime : FrameTime;

    internal float FrameTime { get; private set; }

    internal float fixedTime { get; private set; }

    public float unscaledTime { get; private set; }

    public int frameCount { get; private set; }

    internal int targetFrameRate { get; set; } = 60;

    internal bool InFixedStep { get; set; }

    internal float Accumulator;

    internal void BeginFrame(float realSeconds)
    {
        // A frame time that is no number counts as none: NaN would fill the accumulator with NaN and the
        // fixed steps would never end.
        float clipped = float.IsNaN(realSeconds) ? 0f : Math.Clamp(realSeconds, 0f, maximumDeltaTime);
        unscaledDeltaTime = clipped;
        unscaledTime += clipped;
        FrameDelta = clipped * _timeScale;
        FrameTime += FrameDelta;
        frameCount++;
        Accumulator += FrameDelta;
    }

    internal bool TryTakeFixedStep()
    {
        // A hair of slack so 0.02 steps are not lost to float error at exact multiples.
        if (Accumulator + 1e-6f < fixedDeltaTime) return false;
        Accumulator -= fixedDeltaTime;
        fixedTime += fixedDeltaTime;
        return true;
    }
}
