/*
 * Checks the manager of the panels around a level: loading, start, in-game, restart and winning,
 * with the progress slider and bonus label. The first manager moves itself to the root and lives
 * on across scenes, while later copies destroy themselves. The tests build one from plain objects,
 * call its show and hide methods, and compare the names of the panels left on. Winning shows
 * either the continue or the skip button, and a bonus label is optional.
 */
using Railshot.Game.Economy;
using Railshot.Platform.Tweening;
using Railshot.Platform.UI;

namespace Railshot.Game.Tests.Economy;

public sealed class OuterScreensTests
{
    private static ShopUIManager Screens(string name = "Screens")
    {
        // The manager starts under a parent so that its move to the root can be seen. All panels
        // begin switched on; only the bonus label is off.
        var holder = new GameObject("Holder");
        var go = new GameObject(name);
        go.transform.SetParent(holder.transform, false);
        var s = go.AddComponent<ShopUIManager>();
        s.t_LoadingPanel = Panel("Loading");
        s.t_StartPanel = Panel("Start");
        s.t_InGamePanel = Panel("InGame");
        s.t_ContinueButton = Panel("Continue");
        s.t_SkipButton = Panel("Skip");
        s.t_RestartPanel = Panel("Restart");
        s.t_WinningPanel = Panel("Winning");
        s.slider_LevelProgression = new GameObject("Progress").AddComponent<Slider>();
        s.t_Bonus = new GameObject("Bonus").AddComponent<Text>();
        s.t_Bonus.gameObject.SetActive(false);
        return s;
    }

    private static GameObject Panel(string name) => new(name);

    /// <summary>
    /// Lists names in the fixed order of the array, not in the order shown. It reads each panel's
    /// own switch and ignores its parents.
    /// </summary>
    private static string Shown(ShopUIManager s) => string.Join(' ', new[]
        {
            s.t_LoadingPanel, s.t_StartPanel, s.t_InGamePanel, s.t_ContinueButton, s.t_SkipButton, s.t_RestartPanel, s.t_WinningPanel, s.t_Bonus!.gameObject,
        }.Where(p => p!.activeSelf).Select(p => p!.name));

    [Fact]
    public void The_first_manager_serves_the_run_from_the_root_and_later_copies_remove_themselves()
    {
        using var world = new EconomyHost();
        var first = Screens();
        world.Step();
        Assert.Same(first, ShopUIManager.Instance);
        Assert.Null(first.transform.parent);
        Assert.Equal("DontDestroyOnLoad", first.gameObject.scene.name);
        // Its first frame puts the loading panel away.
        Assert.False(first.t_LoadingPanel!.activeSelf);

        var copy = Screens("Copy");
        world.Step();
        // The destroyed copy compares equal to null, although the variable still refers to it.
        Assert.True(copy == null);
        Assert.Same(first, ShopUIManager.Instance);
    }

    /// <summary>
    /// Values are clamped to the range 0 to 1, so 1.7 ends at 1 and -0.3 at 0. With the panel
    /// hidden the slider keeps 0.25, a value that clamping could not produce from 1.7.
    /// </summary>
    [Theory]
    // in-game panel shown, value: slider afterwards (it starts at 0.25)
    [InlineData(true, 1.7f, 1f)]
    [InlineData(true, -0.3f, 0f)]
    [InlineData(true, 0.4f, 0.4f)]
    [InlineData(false, 1.7f, 0.25f)]
    public void The_progress_slider_follows_only_while_the_in_game_panel_shows(bool inGame, float value, float expected)
    {
        using var world = new EconomyHost();
        var s = Screens();
        s.slider_LevelProgression!.value = 0.25f;
        // A panel counts as shown only when it is on in the scene, parents included.
        var canvas = new GameObject("Canvas");
        s.t_InGamePanel!.transform.SetParent(canvas.transform, false);
        // Switching off the parent leaves the panel's own switch on, so a check of that switch
        // alone would wrongly move the slider.
        canvas.SetActive(inGame);
        s.ChangeLevelProgressionSliderValue(value);
        Assert.Equal(expected, s.slider_LevelProgression.value, 5);
    }

    [Fact]
    public void Panels_winning_with_and_without_bonus_and_hiding_all()
    {
        using var world = new EconomyHost();
        var s = Screens();
        world.Step();
        s.HideAll();
        // HideAll does not touch these two buttons, so they are switched off by hand to begin from
        // nothing shown.
        s.t_ContinueButton!.SetActive(false);
        s.t_SkipButton!.SetActive(false);
        Assert.Equal("", Shown(s));

        s.ShowWinning();
        Assert.Equal("Continue Winning", Shown(s));
        // A bonus swaps the continue button for the skip button and leaves the winning panel on.
        s.ShowBonus(new[] { 2, 3 });
        Assert.Equal("Skip Winning", Shown(s));

        var pop = s.t_Bonus!.gameObject.AddComponent<TweenAnimation>();
        // With autoPlay off, the tween can only be running because SetBonus started it.
        pop.tweens.Add(new TweenEntry { kind = TweenKind.Scale, target = s.t_Bonus.gameObject, endValue = new Vector3(1.3f), duration = 0.3f, autoPlay = false });
        s.SetBonus(3);
        Assert.Equal("x3", s.t_Bonus.text);
        Assert.True(pop.IsPlaying);
        Assert.Equal("Skip Winning Bonus", Shown(s));

        s.ShowStart();
        s.ShowInGame();
        s.ShowRestart();
        s.HideAll();
        // The winning panel's own controls are left as they are.
        Assert.Equal("Skip", Shown(s));

        var bonus = s.t_Bonus;
        // Without a label both calls must pass quietly. Once it is put back it still reads x3 and
        // is hidden, so the 4 went nowhere.
        s.t_Bonus = null;
        s.SetBonus(4);
        s.HideAll();
        s.t_Bonus = bonus;
        Assert.Equal(("Skip", "x3"), (Shown(s), bonus.text));
    }
}
