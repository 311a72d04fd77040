/*
 * Lets MonkeyPlayer feed seeded random input to a level and reads its tallies afterwards. The
 * first test looks for exceptions and for coverage of actions and screens, the second for
 * repeatability.
 */
using Railshot.Game.Bot;
using Railshot.Game.Tests.Support;

namespace Railshot.Game.Tests.Flow;

public sealed class MonkeyTests
{
    [Fact]
    public void Random_input_with_the_bot_in_turns_crosses_the_screens_of_a_level_without_an_exception()
    {
        var monkey = new MonkeyPlayer(seed: 5);
        using var level = new LevelHost(monkey);

        level.Step(6000);

        Assert.Equal(0, level.Engine.ExceptionCount);
        Assert.Equal(0, monkey.OwnFaults);
        // The comparison follows order, so the keys must come out alphabetically, and each of the
        // five kinds must have occurred.
        Assert.Equal(new[] { "button", "drag", "hold", "key", "tap" }, monkey.Actions.Keys);
        Assert.Contains("start", monkey.Screens.Keys);
        Assert.Contains("fight", monkey.Screens.Keys);
        // Each frame is counted under one screen, so the tallies add up to the 6000 steps.
        Assert.Equal(6000, monkey.Screens.Values.Sum());
        // Its tries are all a level's: the playground it may wander into through the menu keeps its own counts.
        Assert.All(LevelRecorder.Of(level.Engine).All, r => Assert.Contains(r.Scene, level.Engine.Scenes.BuildOrder));
    }

    [Fact]
    public void The_same_seed_sends_the_same_input()
    {
        string Run()
        {
            var monkey = new MonkeyPlayer(seed: 9);
            using var level = new LevelHost(monkey);
            level.Step(1500);
            // Both tallies go into one string, so a differing action or a differing screen breaks
            // the match.
            return string.Join(",", monkey.Actions.Select(a => $"{a.Key}={a.Value}")) + "|" + string.Join(",", monkey.Screens.Select(s => $"{s.Key}={s.Value}"));
        }

        Assert.Equal(Run(), Run());
    }
}
