using Railshot.Game.Bot;
using Railshot.Game.Enemies;
using Railshot.Game.Tests.Support;
using Xunit.Abstractions;

namespace Railshot.Game.Tests.Final;

public sealed class BotRunTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_bot_plays_level_1_from_the_start_button_to_the_result_screen_and_wins_the_chest(int seed)
    {
        var bot = new AutoPlayer(levels: 1);
        using var level = new LevelHost(bot, seed: seed);

        var clock = System.Diagnostics.Stopwatch.StartNew();
        level.Host.StepUntil(() => bot.Done, maxFrames: 60 * 180);
        output.WriteLine($"{level.Host.Stats.Frames} frames in {clock.Elapsed.TotalSeconds:0.0} s");

        var open = bot.Current;
        Assert.True(bot.Done, $"the level did not end: stage {open?.StageReached}, final score {open?.FinalScore}");
        var record = Assert.Single(bot.Records);
        Assert.True(record.Result == "won", $"the bot lost: {record.LoseReason}");
        Assert.True(record.ChestWon, $"result screen without the chest: final score {record.FinalScore}");
        // Done only once the reward is paid and the next level is under way.
        Assert.NotNull(LevelRecorder.Of(level.Engine).Open);
        Assert.Equal(level.Engine.Prefs.GetInt(SaveKeys.Coins), record.CoinsAfter);
        Assert.Equal(FinalRound.StarsFor(record.Headshots), record.Stars);
        Assert.InRange(record.Stars, 1, 3);
        Assert.Equal(0, level.Engine.ExceptionCount);
    }

    [Fact]
    public void A_fault_in_the_bot_itself_counts_among_the_runs_exceptions()
    {
        var bot = new AutoPlayer(levels: 1);
        using var level = new LevelHost(bot);
        // A new-weapon screen whose button belongs to no object: the bot cannot read it.
        var screen = new GameObject("Broken screen").AddComponent<Railshot.Game.Economy.GunLoading>();
        screen.NoThanksButton = new Railshot.Platform.UI.Button();
        // The bot waits half a second on a level before it acts.
        level.Step(40);

        Assert.Contains(level.Log, l => l.StartsWith("Exception in autoplay: InvalidOperationException", StringComparison.Ordinal));
        Assert.True(level.Engine.ExceptionCount >= 1);
    }

    [Theory]
    [InlineData(1)] // baseballs
    [InlineData(2)] // axe thrower
    [InlineData(3)] // snakes: they bite, and set off bombs and head-shot zones as shots
    [InlineData(4)] // sling
    [InlineData(5)] // the rocket launcher equipped as the player's own weapon
    [InlineData(6)] // shotgun: its pellets are particles, and must still burst balls and open the chest
    [InlineData(7)] // grenades
    [InlineData(8)] // minigun
    public void Level_1_is_won_with_every_weapon_of_the_catalogue(int gun)
    {
        var bot = new AutoPlayer(levels: 1);
        using var level = new LevelHost(bot, prefs: s => s.SetInt(SaveKeys.GunIndex, gun));

        level.Host.StepUntil(() => bot.Done, maxFrames: 60 * 180);

        var open = bot.Current;
        Assert.True(bot.Done, $"the level did not end: stage {open?.StageReached}, final score {open?.FinalScore}, shots {open?.Shots}");
        var record = Assert.Single(bot.Records);
        Assert.True(record.Result == "won", $"the bot lost: {record.LoseReason}");
        Assert.True(record.ChestWon, $"result screen without the chest: final score {record.FinalScore}");
        // The bot spends a full meter at once: one lent rocket for every fill.
        Assert.Equal(record.MeterFills, record.Rockets);
        Assert.Equal(0, level.Engine.ExceptionCount);
    }
}
