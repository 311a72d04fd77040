namespace Railshot.Platform.Core;

/// <summary>Frame time of the running engine. Read-only views of <see cref="Clock"/>, plus the time scale.</summary>
public static class Time
{
    private static Clock C => Engine.Current.Clock;

    public static float deltaTime => C.deltaTime;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static float fixedDeltaTime { get => C.fixedDeltaTime; set => C.fixedDeltaTime = value; }
    public static float time => C.time;
    public static float fixedTime => C.fixedTime;
    public static float unscaledTime => C.unscaledTime;
    internal static int frameCount => C.frameCount;
    public static float timeScale { get => C.timeScale; set => C.timeScale = value; }
}
