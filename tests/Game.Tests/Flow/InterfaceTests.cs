/*
 * Runs whole scenes through LevelHost and reads the UIManager found in them to check the five
 * stops of the level path, the interface's camera and the reward meter. Saved keys are seeded
 * through the prefs callback, because the start screen takes its stops, labels and slider from
 * them. Stops, Labels and Lit flatten the path so that one assertion covers all five stops.
 * HeadHit charges the meter by a point and then steps, so the fill, the button and the tutorial
 * are read after the interface has reacted.
 */
using Railshot.Game.Tests.Support;
using Railshot.Platform.UI;

namespace Railshot.Game.Tests.Flow;

/// <summary>The start screen's level path and the reward meter of scene "1"'s interface.</summary>
public sealed class InterfaceTests
{
    /// <summary>
    /// The order matters: stop k sits at index k - 1, and the blink check below relies on it.
    /// </summary>
    private static GameObject[] Stops(UIManager ui) => new[] { ui.level1!, ui.level2!, ui.level3!, ui.level4!, ui.level5! };

    private static string Labels(UIManager ui) =>
        string.Join(' ', new[] { ui.level1Progress!, ui.level2Progress!, ui.level3Progress!, ui.level4Progress!, ui.level5Progress! }.Select(t => t.text));

    /// <summary>
    /// Reads each stop's own switch, not its visibility, so a hidden parent does not change the
    /// result. "11000" means that the first two stops are on.
    /// </summary>
    private static string Lit(UIManager ui) => string.Concat(Stops(ui).Select(s => s.activeSelf ? '1' : '0'));

    /// <summary>
    /// Stop k is labelled Level + k - Progress, so the stop at Progress carries the level itself.
    /// With Level 7 and Progress 3 the first label is 7 + 1 - 3 = 5 and the last is 9.
    /// </summary>
    [Theory]
    [InlineData(1, 0.05f, "10000", "7 8 9 10 11")]
    [InlineData(2, 0.22f, "11000", "6 7 8 9 10")]
    [InlineData(3, 0.5f, "11100", "5 6 7 8 9")]
    [InlineData(4, 0.76f, "11110", "4 5 6 7 8")]
    [InlineData(5, 1f, "11111", "3 4 5 6 7")]
    public void The_level_path_lights_the_stops_up_to_progress_blinks_the_last_and_numbers_them_around_the_level(
        int progress, float slider, string lit, string labels)
    {
        using var level = new LevelHost(prefs: s =>
        {
            // Three different numbers show which key feeds which reading: currentLevelx follows
            // Level (7), while the headline text follows Levelc (8).
            s.SetInt(SaveKeys.Levelx, 9);
            s.SetInt(SaveKeys.Levelc, 8);
            s.SetInt(SaveKeys.Level, 7);
            s.SetInt(SaveKeys.Progress, progress);
        });
        var ui = level.Single<UIManager>();
        Assert.Equal(7, ui.currentLevelx);
        Assert.Equal("8", ui.currentLevel!.text);
        Assert.Equal(lit, Lit(ui));
        Assert.Equal(labels, Labels(ui));
        Assert.Equal(slider, ui.slider!.value, 4);
        var stops = Stops(ui);
        for (int k = 1; k <= 5; k++)
        {
            // All five stops are checked, so a stop that is lit but already passed must not blink.
            var state = stops[k - 1].GetComponent<Railshot.Platform.Animation.Animator>()!.GetCurrentAnimatorStateInfo(0);
            Assert.Equal(k == progress, state.IsName("Blink"));
        }
        // The blinking stop is on screen, with the start button over it.
        Assert.True(level.Named("StartButton").activeInHierarchy);
    }

    [Fact]
    public void Progress_0_leaves_the_level_path_as_the_scene_has_it()
    {
        // Progress 99 matches none of the stops 1 to 5, so this host supplies the untouched look
        // of the scene as the baseline.
        using var plain = new LevelHost(prefs: s => s.SetInt(SaveKeys.Progress, 99));
        var asAuthored = plain.Single<UIManager>();
        // Kept as plain strings and a float before the second host is created, so the baseline
        // cannot follow what that host does.
        string lit = Lit(asAuthored), labels = Labels(asAuthored);
        float value = asAuthored.slider!.value;
        Assert.Equal("10000", lit);

        using var level = new LevelHost(prefs: s =>
        {
            // Level and Levelc are 0 as well, so labels computed from them would differ from the
            // baseline and be noticed.
            s.SetInt(SaveKeys.Level, 0);
            s.SetInt(SaveKeys.Levelc, 0);
            s.SetInt(SaveKeys.Progress, 0);
        });
        var ui = level.Single<UIManager>();
        Assert.Equal(lit, Lit(ui));
        Assert.Equal(labels, Labels(ui));
        Assert.Equal(value, ui.slider!.value);
        Assert.All(Stops(ui), s => Assert.False(s.GetComponent<Railshot.Platform.Animation.Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Blink")));
        Assert.Equal("0", ui.currentLevel!.text);
    }

    [Fact]
    public void The_interface_holds_the_main_camera_from_its_creation_on()
    {
        using var level = new LevelHost();
        var ui = level.Single<UIManager>();
        Assert.NotNull(ui.cam);
        Assert.Same(Railshot.Platform.Rendering.Camera.main, ui.cam);
        // The final round takes its audio source from the interface's camera when it is created.
        Assert.NotNull(level.Single<Railshot.Game.Enemies.FinalRound>().audiox);
    }

    [Fact]
    public void The_tutorial_lights_the_rocket_button_and_one_tap_on_it_both_ends_the_lesson_and_brings_out_the_rocket()
    {
        using var level = new LevelHost();
        level.PressStart();
        var ui = level.Single<UIManager>();
        // Seven hits are exactly rewardMaxPoints, so the last one fills the meter and opens the
        // tutorial.
        for (int hit = 0; hit < 7; hit++) HeadHit(level, ui);
        Assert.True(ui.rewardTuto!.activeSelf);

        // The tap goes to the Rocket child, not to the panel. It must have both effects at once:
        // the tutorial closes with time back at 1, and the reward weapon comes out with the meter
        // emptied.
        level.TapWidget(ui.rewardTuto.transform.Find("Rocket")!.gameObject);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(ui.rewardTuto.activeSelf);
        Assert.True(ui.rewardGun!.activeSelf, "reward weapon out");
        Assert.False(ui.isEffectFull);
    }

    /// <summary>One head hit, counted the way the projectiles count it: only while the meter is not full.</summary>
    private static void HeadHit(LevelHost level, UIManager ui)
    {
        // The guard belongs to the caller, as it does for projectiles. With a full meter the frame
        // still runs but the charger is left alone.
        if (!ui.isEffectFull) ui.rewardsCharger += 1f;
        level.Step();
    }

    [Fact]
    public void The_seventh_head_hit_fills_the_meter_and_the_first_fill_ever_shows_the_tutorial_at_time_scale_0_05()
    {
        using var level = new LevelHost();
        level.PressStart();
        var ui = level.Single<UIManager>();
        var button = ui.rewardsButton!.GetComponent<Button>()!;
        Assert.Equal(7f, ui.rewardMaxPoints);
        // The tutorial depends on this key being absent, so the test first makes sure that the
        // store starts without it.
        Assert.False(level.Prefs.HasKey(SaveKeys.RewardTuto));

        // Stops one short of full, because the seventh hit changes more than the fill. After three
        // hits the fill is 3 / 7, about 0.42857.
        for (int hit = 1; hit <= 6; hit++)
        {
            HeadHit(level, ui);
            Assert.Equal(hit / 7f, ui.rewardsButton.fillAmount, 5);
            Assert.Equal(hit / 7f, ui.fillAmount, 5);
            Assert.False(ui.isEffectFull);
            Assert.False(button.interactable);
        }
        Assert.Equal(1f, Time.timeScale);
        Assert.False(ui.rewardTuto!.activeSelf);

        HeadHit(level, ui);
        Assert.True(ui.isEffectFull, "full at the seventh hit");
        Assert.True(button.interactable);
        Assert.Equal(1f, ui.rewardsButton.fillAmount);
        // The charger drops to 0 although the fill stays at 1, so fullness has to be read from
        // isEffectFull and not from the charger.
        Assert.Equal(0f, ui.rewardsCharger);
        Assert.Equal(0.05f, Time.timeScale);
        Assert.True(ui.rewardTuto.activeSelf, "tutorial shown");
        // Showing the tutorial stores 10 under its key, which keeps later fills from showing it
        // again.
        Assert.Equal(10, level.Prefs.GetInt(SaveKeys.RewardTuto));

        // While full, hits count nothing and the fill stays.
        HeadHit(level, ui);
        Assert.Equal(0f, ui.rewardsCharger);
        Assert.Equal(1f, ui.rewardsButton.fillAmount);
        // Slow motion does not run out by itself; twenty more frames leave it in place until the
        // tutorial is tapped.
        level.Step(20);
        Assert.Equal(0.05f, Time.timeScale);

        // The tutorial's button puts the game back to full speed; the reward button brings out the reward weapon.
        level.TapWidget("RewardTuto");
        Assert.Equal(1f, Time.timeScale);
        Assert.False(ui.rewardTuto.activeSelf);
        // Taken before the swap, so the same object can be checked as hidden and later as back in
        // hand.
        var equipped = level.Flow.guns[0].gameObject;
        Assert.True(equipped.activeSelf);
        level.TapWidget("Reward");
        Assert.False(ui.isEffectFull);
        Assert.False(button.interactable);
        Assert.Same(level.Flow.guns[UIManager.RewardGunIndex].gameObject, ui.rewardGun);
        Assert.True(ui.rewardGun!.activeSelf, "reward weapon out");
        Assert.False(equipped.activeSelf, "equipped weapon hidden");

        // Back to the equipped weapon 0.3 s after the reward weapon is spent; a second fill shows no tutorial.
        ui.EffectsOff();
        level.StepSeconds(0.35f);
        Assert.False(ui.rewardGun.activeSelf);
        Assert.True(equipped.activeSelf, "equipped weapon back");
        for (int hit = 1; hit <= 7; hit++) HeadHit(level, ui);
        Assert.True(ui.isEffectFull);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(ui.rewardTuto.activeSelf);
    }

    /// <summary>
    /// The 0 row is the telling one: the presence of the key suppresses the tutorial, not a
    /// non-zero value.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    public void A_stored_tutorial_flag_of_any_value_keeps_the_first_fill_at_full_speed(int flag)
    {
        using var level = new LevelHost(prefs: s => s.SetInt(SaveKeys.RewardTuto, flag));
        level.PressStart();
        var ui = level.Single<UIManager>();
        for (int hit = 1; hit <= 7; hit++) HeadHit(level, ui);
        Assert.True(ui.isEffectFull);
        Assert.True(ui.rewardsButton!.GetComponent<Button>()!.interactable);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(ui.rewardTuto!.activeSelf);
        // The stored value is also left alone; a 0 is not replaced by the 10 that a shown tutorial
        // writes.
        Assert.Equal(flag, level.Prefs.GetInt(SaveKeys.RewardTuto));
    }
}
