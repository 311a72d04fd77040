/*
 * Covers the player's settings from the JSON file up to the systems they steer. The first tests
 * call SettingsFile directly and collect its messages in a list, to check both the values and how
 * much is said about a bad file. Later ones load through SettingsSystem on a headless engine,
 * change settings, and look at the sound, shadows and services as well as at the file. Each test
 * works in its own temporary folder, which Dispose deletes.
 */
using Railshot.Platform.Audio;
using Railshot.Platform.CameraRig;
using Railshot.Platform.Rendering;
using Railshot.Platform.Services;
using Railshot.Platform.Settings;

namespace Railshot.Platform.Tests.Settings;

public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// Only the path is made here, with a random name that keeps tests apart. The folder does not
    /// exist until a test or Save creates it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "railshot-settings-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    private string File_ => Path.Combine(_dir, SettingsFile.FileName);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public void Settings_come_back_as_written_and_the_write_leaves_no_temporary_file()
    {
        var s = new GameSettings
        {
            MasterVolume = 0.4f, MusicVolume = 0.25f, EffectsVolume = 0f, Mute = true, FullScreen = true,
            WeaponShake = false, ScreenShake = false, AdCards = false, Analytics = false, Shadows = ShadowQuality.Low,
            Window = new WindowPlacement(-1200, 40, 600, 1000),
        };
        // Save has to create the missing folder itself.
        Assert.True(SettingsFile.Save(File_, s, _log.Add));
        var back = SettingsFile.Load(File_, _log.Add);
        // Comparing the JSON covers every setting that is written, but a value ToJson left out
        // would go unnoticed; the window and the shadows are therefore compared directly too.
        Assert.Equal(SettingsFile.ToJson(s), SettingsFile.ToJson(back));
        Assert.Equal(s.Window, back.Window);
        Assert.Equal(ShadowQuality.Low, back.Shadows);
        Assert.Contains("\"shadows\": \"low\"", File.ReadAllText(File_));
        Assert.Empty(_log);
        Assert.Equal(new[] { File_ }, Directory.GetFiles(_dir));
    }

    [Theory]
    [InlineData("{ \"masterVolume\": 0.5, ", "is not valid JSON")]
    [InlineData("[0.5]", "does not hold a JSON object")]
    [InlineData("{ \"masterVolume\": 3, \"mute\": \"yes\", \"musicVolume\": 0.5 }", "'masterVolume' is not a number from 0 to 1, 'mute' is not true or false")]
    [InlineData("{ \"window\": { \"x\": 10, \"width\": 500 }, \"musicVolume\": 0.5 }", "'window' is not an object")]
    [InlineData("{ \"shadows\": \"ultra\", \"musicVolume\": 0.5 }", "'shadows' is not \"off\", \"low\" or \"high\"")]
    public void A_malformed_file_gives_defaults_for_what_is_wrong_in_one_line_and_keeps_the_rest(string text, string said)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(File_, text);
        var s = SettingsFile.Load(File_, _log.Add);
        // One line is expected even when two values are wrong, as in the third case.
        var line = Assert.Single(_log);
        Assert.Contains(said, line);
        Assert.Contains(File_, line);
        Assert.Equal(1f, s.MasterVolume);
        Assert.False(s.Mute);
        Assert.Null(s.Window);
        Assert.Equal(ShadowQuality.High, s.Shadows);
        // What was right is kept when the file could be read at all.
        if (text.Contains("\"musicVolume\": 0.5 }")) Assert.Equal(0.5f, s.MusicVolume);
        // The file itself is left for the player to mend; nothing is written until a setting changes.
        Assert.Equal(text, File.ReadAllText(File_));
    }

    [Fact]
    public void A_missing_file_is_the_defaults_without_a_word_and_a_folder_in_its_place_is_refused_in_one_line()
    {
        Assert.Equal(SettingsFile.ToJson(new GameSettings()), SettingsFile.ToJson(SettingsFile.Load(File_, _log.Add)));
        Assert.Empty(_log);
        // This makes a folder at the very path of the settings file, so it can be neither written
        // nor read as one.
        Directory.CreateDirectory(File_);
        Assert.False(SettingsFile.Save(File_, new GameSettings(), _log.Add));
        Assert.Contains("is a folder", Assert.Single(_log));
        SettingsFile.Load(File_, _log.Add);
        // The log still holds the line from Save, so the second entry is the one from Load.
        Assert.Equal(2, _log.Count);
        Assert.Contains("using the defaults", _log[1]);
    }

    [Fact]
    public void Changes_reach_the_sound_the_shakes_and_the_services_and_are_kept_and_a_progress_wipe_leaves_them()
    {
        using var host = new HeadlessHost();
        var settings = SettingsSystem.Of(host.Engine);
        settings.Load(File_);
        host.Engine.Prefs.SetInt("Coins", 300);
        // Change edits the current settings, hands them on to the systems and writes the file, all
        // before it returns, as the checks below need no further step.
        settings.Change(s =>
        {
            s.MasterVolume = 0.5f;
            s.EffectsVolume = 0.5f;
            s.ScreenShake = false;
            s.WeaponShake = false;
            s.Analytics = false;
        });
        var audio = AudioSystem.Of(host.Engine);
        Assert.Equal((0.5f, 0.5f), (audio.PlayerMaster, audio.PlayerEffects));
        // The three switches were turned off together, so these checks show that each system went
        // quiet, not which switch did it.
        Assert.False(CameraDirector.Of(host.Engine).ShakeEnabled);
        Assert.False(HapticsCounter.Of(host.Engine).Enabled);
        Assert.False(DesktopAnalytics.Of(host.Engine).Enabled);
        settings.Change(s => s.Mute = true);
        // Mute silences the output without touching the volume: the file still holds 0.5 below,
        // ready for when mute is lifted.
        Assert.Equal(0f, audio.PlayerMaster);

        // The wipe clears the coins kept in Prefs, while the settings survive because they live in
        // their own file.
        host.Engine.Prefs.DeleteAll();
        Assert.Equal(0, host.Engine.Prefs.GetInt("Coins"));
        var kept = SettingsFile.Load(File_, _log.Add);
        Assert.Equal((0.5f, true, false), (kept.MasterVolume, kept.Mute, kept.ScreenShake));
    }

    [Fact]
    public void Shadows_for_one_run_reach_the_renderer_and_leave_the_kept_setting_as_it_was()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(File_, "{ \"shadows\": \"low\" }");
        using var host = new HeadlessHost();
        var settings = SettingsSystem.Of(host.Engine);
        // Set before Load, so the override is already in force when the loaded settings are handed
        // on.
        settings.ShadowsForRun = ShadowQuality.Off;
        settings.Load(File_);
        Assert.Equal((ShadowQuality.Low, ShadowQuality.Off), (settings.Current.Shadows, RenderWorld.Of(host.Engine).Shadows));
        // Changing something else writes the whole file and hands the settings on again; the
        // override must neither get into the file nor be lost in the renderer.
        settings.Change(s => s.Mute = true);
        Assert.Equal(ShadowQuality.Off, RenderWorld.Of(host.Engine).Shadows);
        Assert.Equal(ShadowQuality.Low, SettingsFile.Load(File_, _log.Add).Shadows);
    }

    [Fact]
    public void A_run_that_does_not_keep_its_changes_reads_the_file_and_never_writes_it()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(File_, "{ \"masterVolume\": 0.3 }");
        using var host = new HeadlessHost();
        var settings = SettingsSystem.Of(host.Engine);
        settings.Load(File_, keep: false);
        Assert.Equal(0.3f, settings.Current.MasterVolume);
        settings.Change(s => s.FullScreen = true);
        Assert.True(settings.Current.FullScreen);
        // The text is compared exactly, so even rewriting the same values in another layout would
        // fail.
        Assert.Equal("{ \"masterVolume\": 0.3 }", File.ReadAllText(File_));
    }

    [Fact]
    public void A_window_place_is_restored_only_where_it_still_fits_a_monitor()
    {
        // Each entry is x, y, width and height, so the right monitor covers x from 1920 to 3200
        // and y from 0 to 1024.
        var monitors = new[] { (0, 0, 1920, 1080), (1920, 0, 1280, 1024) };
        Assert.True(new WindowPlacement(100, 50, 540, 960).FitsOn(monitors));
        // The window must end inside the monitor too: 2000 + 540 = 2540 is within 3200, and 20 +
        // 960 = 980 within 1024.
        Assert.True(new WindowPlacement(2000, 20, 540, 960).FitsOn(monitors));
        Assert.False(new WindowPlacement(3000, 20, 540, 960).FitsOn(monitors)); // the right monitor is gone past 3200
        // The corner is on the left monitor, but the bottom would be at 500 + 960 = 1460, past
        // 1080.
        Assert.False(new WindowPlacement(100, 500, 540, 960).FitsOn(monitors));
        Assert.False(new WindowPlacement(100, 50, 540, 960).FitsOn(Array.Empty<(int, int, int, int)>()));
    }
}
