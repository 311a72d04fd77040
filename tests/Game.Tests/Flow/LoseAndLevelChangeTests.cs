/*
 * Plays the lose sequence frame by frame, then presses the level-change and restart paths more
 * than once. Losex is a coroutine that sets its flags and banner at once, eases tint and camera
 * over the frames that follow, and slows time after half a second. NextLevel, Nexter and
 * RestartLevel share the static GameManager.OnLoading guard: the first call sets it, later calls
 * are ignored, and the new scene's interface clears it. Log counts and the saved keys show that
 * repeated requests had one effect.
 */
using Railshot.Game.Tests.Support;
using Railshot.Game.Weapons;
using Railshot.Platform.Physics;
using Railshot.Platform.Rendering;

namespace Railshot.Game.Tests.Flow;

/// <summary>The lose sequence and the guarded move to the next level, on scene "1".</summary>
public sealed class LoseAndLevelChangeTests
{
    /// <summary>
    /// The value that green, blue and alpha ease down to; red stays at 1.
    /// </summary>
    private const float DeathTint = 0.6754f;

    [Fact]
    public void Losex_tints_and_tilts_the_view_drops_the_weapon_and_slows_the_game_after_half_a_second()
    {
        using var level = new LevelHost();
        level.PressStart();
        level.Step(5);
        var flow = level.Flow;
        var ui = level.Single<UIManager>();
        var gun = level.Single<Gun>();
        var body = gun.GetComponent<Rigidbody>()!;
        var volume = level.Single<PostProcessVolume>();
        var dolly = flow.virtualCamera!.Dolly!;
        Assert.True(body.isKinematic);
        Assert.Equal(0f, flow.virtualCamera.Lens.Dutch);
        Assert.False(ui.youLose!.activeSelf);
        // Both are read before the sequence starts, because the offset begins to move with the
        // first frame.
        float offsetTarget = flow.y;
        float offsetBefore = dolly.PathOffset.Y;
        Assert.Equal(offsetBefore - GameManager.DeathSink, offsetTarget, 4);

        // Started on the weapon, as a weapon that an enemy reached does.
        gun.StartCoroutine(flow.Losex());
        float started = Time.time;
        // No frame has been stepped yet: starting a coroutine runs it up to its first yield, so
        // the log line, flags and banner are already there.
        Assert.Equal(1, level.CountLog("lose"));
        Assert.True(flow.levelFinish);
        Assert.True(flow.isDead);
        Assert.True(ui.youLose.activeSelf, "lose banner shown at once");
        Assert.False(ui.restart!.activeSelf);
        Assert.False(ui.rewardsButton!.gameObject.activeSelf, "the ROCKET ring goes with the fight");

        level.Step();
        Assert.Equal(GameManager.DeathDutch, flow.virtualCamera.Lens.Dutch);
        // The first frame covers a twentieth of the way from 1 to the target: 1 + 0.05 * (0.6754 -
        // 1) is about 0.9838.
        float g1 = 1f + 0.05f * (DeathTint - 1f);
        Assert.Equal(g1, flow.g, 5);
        Assert.Equal(g1, flow.b, 5);
        Assert.Equal(g1, flow.a, 5);
        var filter = volume.colorAdjustments.colorFilter;
        Assert.Equal(1f, filter.r);
        Assert.Equal(g1, filter.g, 5);
        Assert.Equal(g1, filter.b, 5);
        Assert.Equal(g1, filter.a, 5);
        Assert.False(body.isKinematic, "the weapon drops");
        // The camera path offset eases by the same twentieth in its first frame.
        Assert.Equal(offsetBefore + 0.05f * (offsetTarget - offsetBefore), dolly.PathOffset.Y, 4);

        // Full speed until half a second has passed, then a tenth, with the restart button.
        level.StepUntil(() => Time.time >= started + 0.5f - 1.5f / 60f, "almost half a second");
        // The wait stops up to a frame and a half short of the mark, so time still runs at full
        // speed; two more frames cross it.
        Assert.Equal(1f, Time.timeScale);
        Assert.False(ui.restart.activeSelf);
        level.Step(2);
        Assert.Equal(0.1f, Time.timeScale);
        Assert.True(ui.restart.activeSelf, "restart shown");

        // The tint closes in on its target from above and never passes it; the slow motion stays.
        float previous = flow.g;
        for (int i = 0; i < 300; i++)
        {
            level.Step();
            // The tint must fall on every frame until it is within 0.00001 of the target, where
            // float steps may become too small to show.
            Assert.True(flow.g < previous || flow.g - DeathTint < 1e-5f);
            Assert.True(flow.g >= DeathTint - 1e-5f);
            previous = flow.g;
        }
        Assert.Equal(DeathTint, flow.g, 3);
        Assert.Equal(DeathTint, volume.colorAdjustments.colorFilter.a, 3);
        Assert.Equal(offsetTarget, dolly.PathOffset.Y, 2);
        Assert.Equal(GameManager.DeathDutch, flow.virtualCamera.Lens.Dutch);
        Assert.Equal(0.1f, Time.timeScale);
        Assert.Equal(1, level.CountLog("lose"));
    }

    /// <summary>
    /// Levelx and Levelc get the same value, as they have after a forward step.
    /// </summary>
    private static void Keys(IPrefsStore s, int levelx, int level, int progress)
    {
        s.SetInt(SaveKeys.Levelx, levelx);
        s.SetInt(SaveKeys.Levelc, levelx);
        s.SetInt(SaveKeys.Level, level);
        s.SetInt(SaveKeys.Progress, progress);
    }

    private static string KeysOf(IPrefsStore s) =>
        $"Levelx={s.GetInt(SaveKeys.Levelx)} Levelc={s.GetInt(SaveKeys.Levelc)} Level={s.GetInt(SaveKeys.Level)} Progress={s.GetInt(SaveKeys.Progress)}";

    [Theory]
    [InlineData(1, "2", "Levelx=2 Levelc=2 Level=2 Progress=2")]
    [InlineData(2, "4", "Levelx=4 Levelc=4 Level=3 Progress=3")]
    public void NextLevel_called_twice_advances_the_keys_once_and_loads_once(int levelx, string scene, string after)
    {
        // Levels 1 and 2 have the same number for scene, level count and progress, so one value
        // fills all the keys. From 2 the step skips scene 3, which gives Levelx 4 but Level 3.
        using var level = new LevelHost(prefs: s => Keys(s, levelx, levelx, levelx));
        var flow = level.Flow;
        Assert.False(GameManager.OnLoading);

        flow.NextLevel();
        // Called again in the same frame, before loading could have replaced the scene, so only
        // the guard can stop a second step.
        flow.NextLevel();
        Assert.True(GameManager.OnLoading);
        Assert.Equal(after, KeysOf(level.Prefs));
        level.Step();
        // Still loading: a third request, a frame later, is ignored as well.
        if (SceneManager.GetActiveScene().name == "1") flow.NextLevel();
        Assert.Equal(after, KeysOf(level.Prefs));

        level.StepUntil(() => SceneManager.GetActiveScene().name == scene, $"scene {scene} loaded", 120);
        // Half a second of extra frames gives a wrongly queued second load time to show.
        level.Step(30);
        Assert.Equal(scene, SceneManager.GetActiveScene().name);
        // The requests made while it loaded were ignored: one interstitial, one load (its interface then clears the guard).
        Assert.Equal(1, level.CountLog("Interstitial from GManager"));
        Assert.Equal(1, level.Log.Count(l => l == scene));
        Assert.Equal(after, KeysOf(level.Prefs));
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_next_button_moves_on_once_however_often_it_is_pressed()
    {
        using var level = new LevelHost(prefs: s => Keys(s, 1, 1, 1));
        var ui = level.Single<UIManager>();
        // The button is switched on by hand, so the test doesn't have to win the level first.
        ui.Next!.SetActive(true);
        ui.Nexter();
        ui.Nexter();
        level.StepUntil(() => SceneManager.GetActiveScene().name == "2", "scene 2 loaded", 120);
        level.Step(10);
        Assert.Equal("Levelx=2 Levelc=2 Level=2 Progress=2", KeysOf(level.Prefs));
        Assert.Equal(1, level.CountLog("Interstitial from GManager"));
    }

    [Fact]
    public void Restart_pressed_twice_reloads_the_level_once_at_full_speed_and_the_new_interface_clears_the_guard()
    {
        using var level = new LevelHost();
        level.PressStart();
        var oldFlow = level.Flow;
        level.Single<Gun>().StartCoroutine(oldFlow.Losex());
        level.StepSeconds(1);
        Assert.Equal(0.1f, Time.timeScale);
        var ui = level.Single<UIManager>();
        Assert.True(ui.restart!.activeSelf);

        level.TapWidget("Restart");
        Assert.True(GameManager.OnLoading);
        // The old scene is still in place after the tap, so the second press reaches the interface
        // that is already reloading.
        Assert.Same(oldFlow, level.Flow);
        ui.RestartLevel();
        Assert.Equal(1f, Time.timeScale);
        // The scene is named "1" before and after, so the reload is recognised by a new flow
        // object and not by name.
        level.StepUntil(() => level.Flow != oldFlow, "the level reloaded", 120);
        level.Step(10);
        Assert.Equal("1", SceneManager.GetActiveScene().name);
        Assert.False(GameManager.OnLoading);
        Assert.Equal(1, level.Log.Count(l => l == "1"));
        Assert.Single(level.All<GameManager>());
        // The new flow starts with its own state: not dead, and waiting for the start button
        // again.
        Assert.False(level.Flow.isDead);
        Assert.False(level.Flow.canPlay);
        Assert.Equal(1f, Time.timeScale);
    }
}
