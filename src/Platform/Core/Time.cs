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
    public static float realtimeSinceStartup => C.unscaledTime;
    public static int frameCount => C.frameCount;
    public static float timeScale { get => C.timeScale; set => C.timeScale = value; }
    public static float maximumDeltaTime { get => C.maximumDeltaTime; set => C.maximumDeltaTime = value; }
}

/// <summary>Application-wide settings the game touches.</summary>
public static class Application
{
    public static int targetFrameRate
    {
        get => Engine.Current.Clock.targetFrameRate;
        set => Engine.Current.Clock.targetFrameRate = value;
    }

    /// <summary>Where saved data lives (the store and the analytics file).</summary>
    public static string persistentDataPath => Engine.Current.DataDirectory;

    public static bool isPlaying => Engine.CurrentOrNull is not null;

    /// <summary>False while the window is in the background.</summary>
    public static bool isFocused => Engine.Current.Focused;

    public static void Quit() => Engine.Current.RequestQuit();
}

/// <summary>Size of the window (or of the headless screen) in pixels.</summary>
public static class Screen
{
    public static int width => Engine.Current.ScreenWidth;
    public static int height => Engine.Current.ScreenHeight;
}
