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
    private readonly SettingsSystem _settings;

    public WindowSettings(WindowHost host)
    {
        _host = host;
        _settings = SettingsSystem.Of(host.Engine);
        // Runs that are not a person playing keep the default window, so they look the same on every machine.
        if (_settings.Keeps)
        {
            _host.Restore(_settings.Current.Window);
            _host.SetFullScreen(_settings.Current.FullScreen);
        }
        _settings.Changed += s => _host.SetFullScreen(s.FullScreen);
    }

    public void Started()
    {
        GamepadInput.Install(_host.Engine, new RaylibGamepadSource());
        if (!_settings.Keeps) return;
        _host.AfterFrame += () =>
        {
            bool full = _host.IsFullScreen;
            if (full != _settings.Current.FullScreen) _settings.Change(s => s.FullScreen = full);
        };
    }

    /// <summary>Keeps where the window was, for the next launch (only when a person played).</summary>
    public void Closing()
    {
        if (!_settings.Keeps || _host.IsFullScreen) return;
        var here = _host.Placement();
        if (here != _settings.Current.Window) _settings.Change(s => s.Window = here);
    }
}
