using Railshot.Platform.Host;
using Railshot.Platform.Input;
using Railshot.Platform.Settings;

namespace Railshot.App;

/// <summary>
/// The window's side of the settings: its place and size come back when they still fit a monitor, full
/// screen follows the setting both ways (F11 changes the setting too), and the gamepad joins the mouse.
/// </summary>
internal sealed class WindowSettings
{
    private readonly WindowHost _host;
    private readonly RunOptions _options;
    private readonly SettingsSystem _settings;

    public WindowSettings(WindowHost host, RunOptions options)
    {
        _host = host;
        _options = options;
        _settings = SettingsSystem.Of(host.Engine);
        // A screenshot run keeps the default window, so its picture is the same on every machine.
        if (options.Screenshot is null)
        {
            _host.Restore(_settings.Current.Window);
            _host.SetFullScreen(_settings.Current.FullScreen);
        }
        _settings.Changed += s => _host.SetFullScreen(s.FullScreen);
    }

    public void Started()
    {
        GamepadInput.Install(_host.Engine, new RaylibGamepadSource());
        if (_options.Screenshot is not null) return;
        _host.AfterFrame += () =>
        {
            bool full = _host.IsFullScreen;
            if (full != _settings.Current.FullScreen) _settings.Change(s => s.FullScreen = full);
        };
    }

    /// <summary>Keeps where the window was, for the next launch (not for screenshot runs).</summary>
    public void Closing()
    {
        if (_options.Screenshot is not null || _host.IsFullScreen) return;
        var here = _host.Placement();
        if (here != _settings.Current.Window) _settings.Change(s => s.Window = here);
    }
}
