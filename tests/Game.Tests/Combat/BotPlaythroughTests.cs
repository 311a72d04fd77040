/*
 * Plays a whole level with the automatic player as the input source and checks that it wins three
 * stages without a loss or an engine exception.
 */
using System.Diagnostics;
using Railshot.Game.Bot;
using Railshot.Game.Tests.Support;
using Xunit.Abstractions;

namespace Railshot.Game.Tests.Combat;

public sealed class BotPlaythroughTests(ITestOutputHelper output)
{
    [Fact]
    public void The_bot_clears_the_three_enemy_stages_of_scene_1_and_reaches_the_final_round()
    {
        var clock = Stopwatch.StartNew();
        using var level = new LevelHost();
        var bot = new AutoPlayer(levels: 1);
        level.Engine.Input.Source = bot;

        // A loss ends the wait too, so the next assertion can give its reason instead of running
        // to the limit of 10,800.
        level.StepUntil(() => level.Flow.level >= 4 || level.Flow.isDead, "the final round or a loss", 60 * 180);

        Assert.False(level.Flow.isDead, $"the bot lost: {RunStats.Current.LoseReason}");
        Assert.Equal(4, level.Flow.level);
        Assert.Equal(0, level.Engine.ExceptionCount);
        Assert.Equal(9, RunStats.Current.Kills);
        output.WriteLine($"stage 4 after {level.Engine.Clock.frameCount} frames, {clock.Elapsed.TotalSeconds:F1} s");
    }
}
