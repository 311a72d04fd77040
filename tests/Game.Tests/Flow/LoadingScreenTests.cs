/*
 * Follows the loading screen from choosing a scene, through its timed bar and fade, to the level
 * underneath. The scene comes from the saved keys: level 1 without Levelc, the saved level up to
 * ten, and a random one beyond that. Each test seeds the store through the host's prefs callback
 * and then reads GameScene or steps the game on. Unsound saved values are read as the nearest
 * sound one and logged, and the last test covers the first-run step and an idle Loader.
 */
using Railshot.Game.Tests.Support;

namespace Railshot.Game.Tests.Flow;

public sealed class LoadingScreenTests
{
    [Fact]
    public void A_fresh_install_opens_on_the_loading_screen_and_fades_into_level_one()
    {
        using var game = new LevelHost("Loading");
        var screen = game.Single<LoadingHandler>();
        Assert.Equal("1", screen.GameScene);
        Assert.Equal(1, game.Prefs.GetInt(SaveKeys.Levelx));
        Assert.Equal(1, game.Prefs.GetInt(SaveKeys.Level));
        Assert.Equal(1, game.Prefs.GetInt(SaveKeys.Progress));

        // Nothing loads for two seconds; the bar creeps on its own and the text runs ahead of it.
        game.StepSeconds(1.9f);
        // The check comes at 1.9 seconds, just inside the two-second wait, so a load that starts
        // early fails here.
        Assert.Null(SceneManager.GetSceneByName("1"));
        Assert.InRange(screen.Progress, 0.2f, 0.6f);

        game.StepUntil(() => SceneManager.GetActiveScene().name == "1", "level 1 active");
        Assert.Null(SceneManager.GetSceneByName("Loading"));
        Assert.True(screen.Progress >= 0.9f);
        // The bar shows full; the title and the bar are gone within half a second, before the backdrop's fade is half done.
        game.Step();
        Assert.Equal("100%", screen.progress_Text!.text);
        game.StepSeconds(0.5f);
        Assert.Equal(0f, screen.front!.alpha);
        // Two groups fade at different rates: the front is already at 0 while the whole screen is
        // still above half.
        Assert.True(screen.canvasGroup!.alpha > 0.5f);
        Assert.NotNull(UIManager.Instance);
        Assert.Equal(1, game.Prefs.GetInt(SaveKeys.Levelc));

        // The screen fades over two seconds, then is gone; the level's start button takes the tap.
        game.StepSeconds(1.6f);
        // One frame, 0.5 and 1.6 seconds add up to just over the two-second fade. Inactive objects
        // are searched too, so a handler that was only hidden would fail.
        Assert.Empty(game.All<LoadingHandler>(includeInactive: true));
        game.PressStart();
    }

    [Theory]
    [InlineData(4, true, "4")]
    [InlineData(10, true, "10")]
    [InlineData(7, false, "1")] // no "Levelc" yet: the first level, whatever "Levelx" says
    public void The_screen_resumes_the_saved_level(int levelx, bool hasProgress, string expected)
    {
        using var game = new LevelHost("Loading", prefs: s =>
        {
            s.SetInt(SaveKeys.Levelx, levelx);
            // Levelx is written in every case. Only the presence of Levelc differs, and it decides
            // whether the saved level is used.
            if (hasProgress) s.SetInt(SaveKeys.Levelc, levelx);
        });
        Assert.Equal(expected, game.Single<LoadingHandler>().GameScene);
    }

    [Theory]
    [InlineData(0, -40)]
    [InlineData(int.MinValue, int.MinValue)]
    public void A_level_or_balance_play_never_leaves_is_read_as_the_nearest_sound_value_with_a_line(int levelx, int coins)
    {
        using var game = new LevelHost("Loading", prefs: s => s.SetInts((SaveKeys.Levelx, levelx), (SaveKeys.Levelc, 1), (SaveKeys.Coins, coins)));
        Assert.Equal("1", game.Single<LoadingHandler>().GameScene);
        game.StepUntil(() => SceneManager.GetActiveScene().name == "1", "level 1 active");
        game.Step();
        // The count must be exactly one, so a value that is read again mustn't log its line again.
        Assert.Equal(1, game.CountLog($"Saved key \"Levelx\" holds {levelx}, which play never leaves; it is read as 1."));
        Assert.Equal(1, game.CountLog($"Saved key \"Coins\" holds {coins}, which play never leaves; it is read as 0."));
        Assert.Equal(0, Railshot.Game.Economy.CoinsManager.Instance!.Coins);
        // The store keeps what it held until play writes over it.
        Assert.Equal(levelx, game.Prefs.GetInt(SaveKeys.Levelx));
    }

    [Fact]
    public void Past_the_tenth_level_any_scene_from_one_to_nine_comes_up_three_included()
    {
        var seen = new HashSet<string>();
        for (int seed = 0; seed < 60; seed++)
        {
            using var game = new LevelHost("Loading", seed, s =>
            {
                // Levelc is 11, past the tenth level, so the scene is drawn at random and not read
                // from the key.
                s.SetInt(SaveKeys.Levelx, 12);
                s.SetInt(SaveKeys.Levelc, 11);
            });
            seen.Add(game.Single<LoadingHandler>().GameScene);
        }
        // Set equality checks both ways: nothing outside 1 to 9 comes up, and each of the nine
        // does. Scene 3 belongs here, unlike in the draw after a forward step.
        Assert.Equal(Enumerable.Range(1, 9).Select(n => n.ToString()).ToHashSet(), seen);
    }

    [Theory]
    [InlineData(0.333f, "33%")]
    [InlineData(0.348f, "35%")]
    [InlineData(1f, "100%")]
    public void The_percentage_is_rounded_to_a_whole_number(float progress, string text)
    {
        using var game = new LevelHost("Loading");
        var screen = game.Single<LoadingHandler>();
        // 0.348 is 34.8 percent and must show 35, which cutting off the decimals would miss; 0.333
        // must stay at 33.
        screen.setProgress(progress);
        Assert.Equal(text, screen.progress_Text!.text);
    }

    [Fact]
    public void The_first_run_step_writes_once_and_a_switcher_without_a_load_reads_full()
    {
        var store = new MemoryPrefsStore();
        LevelKeys.FirstRun(store);
        Assert.Equal(1, store.GetInt(SaveKeys.Levelc));
        Assert.Equal(SaveKeys.FirstRunMarker, store.GetInt(SaveKeys.Start));
        // Moves Levelc off the value the first run writes, so a second write would show as 1 in
        // place of 5.
        store.SetInt(SaveKeys.Levelc, 5);
        LevelKeys.FirstRun(store);
        Assert.Equal(5, store.GetInt(SaveKeys.Levelc));

        // The switcher's remembered load belongs to the running engine.
        using var host = new HeadlessHost();
        Assert.Null(Loader.loadingAsyncOperation);
        // With no load to measure, progress reads as complete and not as zero.
        Assert.Equal(1f, Loader.GetLoadingProgress());
    }
}
