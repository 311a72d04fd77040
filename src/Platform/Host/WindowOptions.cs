using Railshot.Platform.Audio;
using Railshot.Platform.Input;
using Railshot.Platform.Rendering;
using Railshot.Platform.Rendering.Raylib;
using Railshot.Platform.Storage;
using RL = Raylib_cs;

namespace Railshot.Platform.Host;

/// <summary>Settings for the window.</summary>
internal sealed class WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Railshot";
    public int Seed { get; init; }
    public IPrefsStore? Prefs { get; init; }
    public TextWriter? LogOutput { get; init; }
    public string DataDirectory { get; init; } = "";
    /// <summary>A PNG for the window's icon (none when empty or missing).</summary>
    public string IconPath { get; init; } = "";
    /// <summary>Where F12 screenshots go (the working folder when empty).</summary>
    internal string ScreenshotFolder { get; init; } = "";
}
