/*
 * Steps the saved level keys through LevelKeys on in-memory stores and compares the results with
 * literal key lists, a closed form, or a second store that was played step by step. Store and Show
 * turn text such as "Level=2 Progress=2" into a store and back, so a table row holds both the
 * state before a step and the state after it. The later tests check that StartAt writes only to a
 * store with no level keys, then cover shop key names and the random scene choice past the tenth
 * level. Two tests need an engine, one a whole level and one a headless host.
 */
using Railshot.Game.Tests.Support;

namespace Railshot.Game.Tests.Flow;

public sealed class LevelKeysTests
{
    /// <summary>
    /// Splits on spaces and then on "=", so keys and values must contain neither. An empty string
    /// gives an empty store, which is how a fresh install is written in the table.
    /// </summary>
    private static MemoryPrefsStore Store(string keys)
    {
        var s = new MemoryPrefsStore();
        foreach (var pair in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=');
            s.SetInt(kv[0], int.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        return s;
    }

    /// <summary>
    /// Keys print in the order given, and a missing key prints as "absent", so it can't be mistaken
    /// for a stored 0.
    /// </summary>
    private static string Show(MemoryPrefsStore s, params string[] keys)
        => string.Join(' ', keys.Select(k => s.HasKey(k) ? $"{k}={s.GetInt(k)}" : $"{k}=absent"));

    // step: the operation; before/after: the store around it (only the listed keys are compared).
    [Theory]
    [InlineData("forward", "Levelx=2 Level=2 Progress=2", "Levelx=4 Levelc=4 Level=3 Progress=3")]
    [InlineData("saveonly", "Levelx=2 Level=2 Progress=2", "Levelx=3 Levelc=3 Level=3 Progress=3")]
    [InlineData("forward", "Levelx=10 Levelc=10 Level=9 Progress=5", "Levelx=11 Levelc=11 Level=10 Progress=1")]
    [InlineData("backward", "Levelx=6 Levelc=6 Level=5 Progress=5", "Levelx=6 Levelc=5 Level=4 Progress=4")]
    [InlineData("backward", "Levelx=1 Levelc=1 Level=1 Progress=1", "Levelx=1 Levelc=0 Level=0 Progress=0")]
    // Values play never leaves: a "Levelx" below 1 steps on from 1, and no step wraps at the ends of the range.
    [InlineData("forward", "Levelx=0 Levelc=1 Level=1 Progress=1", "Levelx=2 Levelc=2 Level=2 Progress=2")]
    [InlineData("forward", "Levelx=2147483647 Levelc=2147483647 Level=2147483647 Progress=3", "Levelx=2147483647 Levelc=2147483647 Level=2147483647 Progress=4")]
    [InlineData("backward", "Levelc=-2147483648 Level=-2147483648 Progress=1", "Levelc=-2147483648 Level=-2147483648 Progress=0")]
    [InlineData("firstrun", "", "Levelc=1 Start=6")]
    [InlineData("firstrun", "Start=1 Levelc=7", "Levelc=7 Start=1")]
    [InlineData("firstrun", "Start=-5 Levelc=7", "Levelc=7 Start=-5")]
    [InlineData("loading", "Levelx=5", "Level=1 Levelx=5 Progress=1 Levelc=absent")]
    [InlineData("flow", "Levelc=3", "Level=1 Levelc=3 Progress=1 Levelx=absent")]
    public void Level_key_steps(string step, string before, string after)
    {
        var s = Store(before);
        // Forward steps over 3 (Levelx 2 goes to 4) while the save-only step lands on it. Backward
        // lowers Levelc, Level and Progress but leaves Levelx, so Levelx=6 Levelc=6 becomes
        // Levelx=6 Levelc=5.
        switch (step)
        {
            case "forward": LevelKeys.Forward(s); break;
            case "saveonly": LevelKeys.SaveOnlyForward(s); break;
            case "backward": LevelKeys.Backward(s); break;
            case "firstrun": LevelKeys.FirstRun(s); break;
            case "loading": LevelKeys.CreateLoadingDefaults(s); break;
            case "flow": LevelKeys.CreateFlowDefaults(s); break;
        }
        // The expected text also picks the keys to read and their order, so a key it leaves out
        // goes unchecked.
        var keys = after.Split(' ').Select(p => p.Split('=')[0]).ToArray();
        Assert.Equal(after, Show(s, keys));
    }

    [Fact]
    public void Normal_play_from_a_fresh_install_follows_the_closed_form()
    {
        var s = new MemoryPrefsStore();
        LevelKeys.CreateLoadingDefaults(s);
        LevelKeys.CreateFlowDefaults(s);
        for (int n = 0; n <= 25; n++)
        {
            // Progress runs 1 to 5 and starts over: n = 4 gives 5, n = 5 gives 1.
            Assert.Equal(n % 5 + 1, s.GetInt(SaveKeys.Progress));
            Assert.Equal(n + 1, s.GetInt(SaveKeys.Level));
            // The scene number runs one ahead of the level count once 3 has been skipped: n = 1
            // gives 2, n = 2 gives 4, while Level goes 2, 3.
            int expected = n <= 1 ? n + 1 : n + 2;
            Assert.Equal(expected, s.GetInt(SaveKeys.Levelx));
            Assert.Equal(expected, s.GetInt(SaveKeys.Levelc));
            LevelKeys.Forward(s);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(10)]
    public void A_run_started_in_a_level_on_a_fresh_store_gets_the_keys_play_would_have_left(int scene)
    {
        var played = new MemoryPrefsStore();
        LevelKeys.FirstRun(played);
        LevelKeys.CreateLoadingDefaults(played);
        LevelKeys.CreateFlowDefaults(played);
        // Scene 3 is only reached by the save-only step.
        while (played.GetInt(SaveKeys.Levelx) < scene)
        {
            if (scene == 3 && played.GetInt(SaveKeys.Levelx) == 2) LevelKeys.SaveOnlyForward(played);
            else LevelKeys.Forward(played);
        }

        var started = new MemoryPrefsStore();
        // StartAt has to reach in one call what the loop reached by steps. For scene 6 that is
        // Levelx 6 with Level 5 and Progress 5.
        Assert.True(LevelKeys.StartAt(started, scene));
        // Sorting by key makes the comparison independent of write order. Whole stores are
        // compared, so an extra or missing key fails too.
        Assert.Equal(played.Values.OrderBy(kv => kv.Key), started.Values.OrderBy(kv => kv.Key));
    }

    [Theory]
    [InlineData("Coins=50 Start=6")]
    [InlineData("Levelx=2")]
    [InlineData("Levelc=7 Level=6")]
    [InlineData("Progress=3")]
    public void Starting_in_a_level_never_changes_a_store_that_has_level_keys(string before)
    {
        var s = Store(before);
        // Taken as a separate dictionary before the call, so a write by StartAt would show up as a
        // difference.
        var keys = s.Values.ToDictionary();
        Assert.False(LevelKeys.StartAt(s, 6));
        Assert.Equal(keys, s.Values);
    }

    [Fact]
    public void A_fresh_run_started_in_level_six_shows_six_on_the_start_screen_and_its_path()
    {
        using var level = new LevelHost("6", prefs: s => LevelKeys.StartAt(s, 6));
        var ui = level.Single<UIManager>();
        Assert.Equal("6", ui.currentLevel!.text);
        // Five levels in (1, 2, 4, 5, 6): the path's fifth stop, numbered by the plain count of levels.
        Assert.Equal(5, ui.currentLevelx);
        Assert.True(ui.level5!.activeSelf);
    }

    [Fact]
    public void Shop_keys_are_plain_concatenations()
    {
        Assert.Equal("SHOP_ID42SHOPED", SaveKeys.Shop(SaveKeys.ShopPrefix, 42, SaveKeys.ShopedSuffix));
        Assert.Equal("SHOP_ID-3LOSE", SaveKeys.Shop(SaveKeys.ShopPrefix, -3, SaveKeys.LoseSuffix));
        // Ids 1 and 11 share a first digit, and the keys still differ: SHOP_ID1UNLOCKED and
        // SHOP_ID11UNLOCKED.
        Assert.NotEqual(SaveKeys.Shop("SHOP_ID", 1, "UNLOCKED"), SaveKeys.Shop("SHOP_ID", 11, "UNLOCKED"));
    }

    [Fact]
    public void Past_the_tenth_level_the_scene_is_drawn_from_one_to_nine_with_three_replaced_by_four()
    {
        using var host = new HeadlessHost(seed: 3);
        // LevelChoice is given no engine or random source, so the seeded host is made current
        // before anything is drawn.
        host.Engine.MakeCurrent();
        var forward = Enumerable.Range(0, 400).Select(_ => LevelChoice.AfterForwardStep(11)).ToList();
        Assert.Equal(new[] { 1, 2, 4, 5, 6, 7, 8, 9 }, forward.Distinct().Order());
        // With nine equally likely draws and 3 turned into 4, 400 draws give about 89 fours
        // against 44 fives.
        Assert.True(forward.Count(n => n == 4) > forward.Count(n => n == 5), "4 comes up about twice as often");
        // The shown level number maps the same way, and anything below 1 goes back to the first level.
        Assert.DoesNotContain(3, Enumerable.Range(0, 200).Select(_ => LevelChoice.ForLevelc(15)));
        Assert.Equal(1, LevelChoice.ForLevelc(0));
        Assert.Equal(7, LevelChoice.ForLevelc(7));
    }
}
