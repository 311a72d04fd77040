namespace Railshot.Platform.Settings;

/// <summary>Opens the settings panel from a button of the interface.</summary>
public sealed class SettingsButton : Behaviour
{
    public void Open() => SettingsPanel.Of(Engine.Current).Open();
}
