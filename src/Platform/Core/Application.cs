using System.Reflection;

namespace Railshot.Platform.Core;

/// <summary>Application-wide settings the game touches.</summary>
public static class Application
{
    public static int targetFrameRate
    {
        get => Engine.Current.Clock.targetFrameRate;
        set => Engine.Current.Clock.targetFrameRate = value;
    }

    /// <summary>False while the window is in the background.</summary>
    public static bool isFocused => Engine.Current.Focused;

    /// <summary>The game's version ("1.0.0"), as the build was given it; every assembly of the game carries the same.</summary>
    public static string version { get; } = ReadVersion();

    public static void Quit() => Engine.Current.RequestQuit();

    private static string ReadVersion()
    {
        var info = typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        return string.IsNullOrWhiteSpace(info) ? "0.0.0" : info;
    }
}
