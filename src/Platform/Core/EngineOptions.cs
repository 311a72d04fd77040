using Railshot.Platform.Input;
using Railshot.Platform.Storage;

namespace Railshot.Platform.Core;

/// <summary>Settings for a new engine.</summary>
internal sealed class EngineOptions
{
    public int Seed { get; init; }
    public IPrefsStore? Prefs { get; init; }
    public IInputSource? InputSource { get; init; }
    public TextWriter? LogOutput { get; init; }
    public bool CaptureLog { get; init; } = true;
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    public string DataDirectory { get; init; } = "";
    /// <summary>The content folder; found from the working directory when left empty.</summary>
    public string? ContentDirectory { get; init; }
}
