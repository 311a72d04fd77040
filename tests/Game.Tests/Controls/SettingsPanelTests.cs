using Railshot.Game.Tests.Support;
using Railshot.Platform.Input;
using Railshot.Platform.Rendering;
using Railshot.Platform.Settings;

namespace Railshot.Game.Tests.Controls;

public sealed class SettingsPanelTests
{
    [Fact]
    public void The_panel_opens_from_the_start_screen_and_the_pause_screen_takes_every_press_and_changes_the_settings()
    {
        using var level = new LevelHost(prefs: s => s.SetInt(SaveKeys.Levelx, 1));
        level.Step(30);
        var panel = SettingsPanel.Of(level.Engine);
        var settings = SettingsSystem.Of(level.Engine);
        level.TapWidget("SettingsButton");
        level.Step(2);
        Assert.True(panel.IsOpen);
        Assert.False(level.Flow.canPlay);

        // Rows in order: minus and plus of the three volumes, then the seven switches, then DONE.
        var controls = panel.OverlayButtons.ToArray();
        Assert.Equal(3 * 2 + 7 + 1, controls.Length);
        Tap(level, controls[1 * 2]); // music down
        Tap(level, controls[6 + 4]); // screen shake off
        Assert.Equal((0.9f, false), (settings.Current.MusicVolume, settings.Current.ScreenShake));
        // Shadows go round: high, off, low, high; the renderer follows each pick.
        var shadows = new List<(ShadowQuality, ShadowQuality)>();
        for (int i = 0; i < 3; i++)
        {
            Tap(level, controls[6 + 2]);
            shadows.Add((settings.Current.Shadows, RenderWorld.Of(level.Engine).Shadows));
        }
        Assert.Equal([(ShadowQuality.Off, ShadowQuality.Off), (ShadowQuality.Low, ShadowQuality.Low), (ShadowQuality.High, ShadowQuality.High)], shadows);
        // A press on the panel's background reaches neither the game nor the start button under it.
        level.TapWidget("StartButton");
        level.Step(2);
        Assert.False(level.Flow.canPlay);
        Tap(level, controls[^1]);
        Assert.False(panel.IsOpen);

        level.TapWidget("StartButton");
        level.Step(2);
        Assert.True(level.Flow.canPlay);
        level.Host.Input.PressKey(KeyCode.Escape);
        level.Step(2);
        Assert.Equal(0f, Time.timeScale);
        level.TapWidget(level.Named("Pause").transform.Find("Buttons/Settings")!.gameObject);
        level.Step(2);
        Assert.True(panel.IsOpen);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void The_gamepad_moves_only_through_the_open_panel_and_A_presses_its_controls()
    {
        using var level = new LevelHost(prefs: s => s.SetInt(SaveKeys.Levelx, 1));
        var pad = new ScriptedGamepad();
        var mouse = new ScriptedInput();
        mouse.MoveTo(-50, -50);
        var input = GamepadInput.Install(level.Engine, pad);
        input.Inner = mouse;
        level.Step(30);
        var panel = SettingsPanel.Of(level.Engine);
        panel.Open();
        level.Step();
        var controls = panel.OverlayButtons.ToArray();

        // From the middle, down lands on a control of the panel, never on the start button under it.
        pad.Press(GamepadButton.Down);
        level.Step(2);
        Assert.Contains(input.Focused!.Value, controls);
        // Down to the last row (DONE) and press it.
        for (int i = 0; i < 12; i++)
        {
            pad.Press(GamepadButton.Down);
            level.Step(2);
        }
        Assert.Equal(controls[^1], input.Focused);
        pad.Press(GamepadButton.A);
        level.Step(3);
        Assert.False(panel.IsOpen);
        Assert.False(level.Flow.canPlay);
    }

    private static void Tap(LevelHost level, Railshot.Platform.Rendering.Rect r)
    {
        level.Host.Tap(r.center.X, r.center.Y);
        level.Step(2);
    }
}
