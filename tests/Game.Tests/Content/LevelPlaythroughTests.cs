using Railshot.Game.Bot;
using Railshot.Game.Tests.Support;

namespace Railshot.Game.Tests.Content;

/// <summary>Every level scene can be played through: a broken or unwinnable layout shows up here first.</summary>
public sealed class LevelPlaythroughTests
{
    [Theory]
    [InlineData("2")]
    [InlineData("3")]
    [InlineData("4")]
    [InlineData("5")]
    [InlineData("6")]
    [InlineData("7")]
    [InlineData("8")]
    [InlineData("9")]
    [InlineData("10")]
    public void The_bot_clears_the_level_and_wins_its_chest(string scene)
    {
        var bot = new AutoPlayer(levels: 1);
        using var level = new LevelHost(bot, scene);
        level.Host.StepUntil(() => bot.Done, maxFrames: 60 * 180);

        Assert.True(bot.Done, $"scene {scene} did not end: stage {bot.Current?.StageReached}");
        var record = Assert.Single(bot.Records);
        Assert.True(record.Result == "won", $"scene {scene} lost: {record.LoseReason}");
        Assert.True(record.ChestWon);
        // Levels grow from nine enemies to about fifteen, dressed in at least four looks.
        Assert.InRange(record.Kills, 7, 18);
        Assert.True(record.Looks >= 4, $"scene {scene}: {record.Looks} looks came to life");
        Assert.Equal(0, level.Engine.ExceptionCount);
    }

    [Fact]
    public void From_a_fresh_install_the_bot_plays_through_the_loading_screen_and_on_into_the_next_levels()
    {
        var bot = new AutoPlayer(levels: 3);
        using var game = new LevelHost(bot, "Loading");
        game.Host.StepUntil(() => bot.Done, maxFrames: 60 * 240 * 3);

        Assert.Equal(new[] { "1", "2", "4" }, bot.Records.Select(r => r.Scene));
        Assert.All(bot.Records, r => Assert.Equal("won", r.Result));
        // Loaded behind the loading screen, each level still counts the looks that came to life in it.
        Assert.All(bot.Records, r => Assert.True(r.Looks >= 4, $"scene {r.Scene}: {r.Looks} looks"));
        // The third level's reward is paid and the step past it stored before the bot is done.
        Assert.Equal(5, game.Prefs.GetInt(SaveKeys.Levelx));
        // Each won level passed through the new-weapon screen, whose plain reward is 200, 400 or 600 coins.
        int coins = game.Prefs.GetInt(SaveKeys.Coins);
        Assert.InRange(coins, 3 * 200, 3 * 600);
        Assert.Equal(0, coins % 200);
        // Each level's balance is taken after its reward: rising, the last one the balance now.
        var after = bot.Records.Select(r => r.CoinsAfter).ToArray();
        Assert.True(after.Zip(after.Skip(1)).All(p => p.First < p.Second), string.Join(", ", after));
        Assert.Equal(coins, after[^1]);
        Assert.Equal(0, game.Engine.ExceptionCount);
    }
}
