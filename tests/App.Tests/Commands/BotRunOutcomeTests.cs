using Railshot.Platform.Host;
using Railshot.Platform.Storage;

namespace Railshot.App.Tests.Commands;

/// <summary>What a bot run's exit says: a run short of the levels it asked for is no success.</summary>
public sealed class BotRunOutcomeTests
{
    // The test is the host here: it hands the content loader the game's components, as the program does.
    public BotRunOutcomeTests() => Railshot.Platform.Content.ContentTypes.UseComponentAssemblies(typeof(Railshot.Game.Flow.GameManager).Assembly);

    [Fact]
    public void A_bot_run_is_held_to_its_levels_unless_the_caller_cut_it_short()
    {
        using var host = new HeadlessHost(0, new MemoryPrefsStore());
        var session = new GameSession(host.Engine, new RunOptions { Headless = true, Autoplay = true, Levels = 2, Level = "1" });
        var problems = new StringWriter();
        Assert.True(session.Start(problems), problems.ToString());
        host.Step(60);

        Assert.Equal("the bot won 0 of the 2 levels asked for within 60 frames (level 1 was unfinished at stage 0)",
            session.BotShortfall(cutShort: false, 60));
        Assert.Null(session.BotShortfall(cutShort: true, 60));
    }
}
