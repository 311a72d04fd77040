/*
 * Lets the bot play one level up to the result screen, then checks on each of 30 further frames
 * that the shot counter stays hidden, so that a late switch-on is caught too.
 */
using Railshot.Game.Bot;
using Railshot.Game.Tests.Support;

namespace Railshot.Game.Tests.Final;

public sealed class ResultScreenTests
{
    [Fact]
    public void The_gallery_shot_counter_stays_off_the_result_screen()
    {
        var bot = new AutoPlayer(levels: 1);
        using var level = new LevelHost(bot);
        var ui = level.Single<UIManager>();
        level.StepUntil(() => ui.winUI is { activeSelf: true }, "the result screen", 60 * 60);

        for (int i = 0; i < 30; i++)
        {
            level.Step();
            Assert.False(ui.ammotext!.gameObject.activeSelf, $"the shot counter showed on the result screen, frame {i}");
        }
    }
}
