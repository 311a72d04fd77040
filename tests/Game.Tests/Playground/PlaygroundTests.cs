/*
 * Loads the playground scene and proves that its stations work, once by inspecting the outline
 * objects and once by letting PlaygroundBot play through them. The bot is both the engine's input
 * source and the record of progress: frames are stepped until it reports Done, and its Visited
 * list is compared with the director's stations. What happened at each station is read afterwards
 * from PlaygroundCounters, by station key and event name.
 */
using Railshot.Game.Bot;
using Railshot.Game.Enemies;
using Railshot.Game.Playground;
using Railshot.Game.Tests.Support;
using Railshot.Platform.Input;

namespace Railshot.Game.Tests.Playground;

public sealed class PlaygroundTests
{
    [Fact]
    public void The_outline_station_holds_one_object_per_mode()
    {
        using var level = new LevelHost("playground");
        var outlines = EngineObject.FindObjectsOfType<Outlinex>().Where(o => o.gameObject.name.StartsWith("Outline", StringComparison.Ordinal) || o.gameObject.name == "SilhouetteOnly").ToList();
        // Comparing the two sorted lists fails on a missing mode as well as on a duplicated one.
        Assert.Equal(Enum.GetValues<Outlinex.Mode>().OrderBy(m => m), outlines.Select(o => o.OutlineMode).OrderBy(m => m));
        Assert.All(outlines, o => Assert.Equal(6f, o.OutlineWidth));
    }

    [Fact]
    public void The_bot_tries_every_station_and_each_one_does_its_work()
    {
        var bot = new PlaygroundBot();
        // This constructor steps no frame after loading, so the bot's input is there from the
        // scene's first frame.
        using var level = new LevelHost(bot, "playground");
        var director = level.Single<PlaygroundDirector>();
        // The limit leaves one station's worth of frames to spare beyond the director's list.
        level.StepUntil(() => bot.Done, "the bot tried every station", PlaygroundBot.FramesPerStation * (director.stations.Length + 1));

        Assert.Equal(0, level.Engine.ExceptionCount);
        // The order counts too: the bot must visit the stations as the director lists them.
        Assert.Equal(director.stations.Select(s => s.key), bot.Visited);
        int Count(string station, string what) => PlaygroundCounters.Get(station, what);
        Assert.Equal(5, Count("outline", "modes shown"));
        Assert.True(Count("beam", "grabs") >= 1 && Count("beam", "pushes") >= 1 && Count("beam", "hits") >= 1, "the beam caught a crate and threw it at the figure");
        Assert.True(Count("pushpull", "throws") == 1 && Count("pushpull", "flings") >= 2, "one throw, flung again and again");
        Assert.True(Count("player", "shots") >= 2 && Count("player", "spawned") >= 1);
        Assert.True(Count("hand", "degrees turned") > 0);
        Assert.Equal(3, Count("solver", "paths drawn"));
        Assert.True(Count("pool", "balls pooled") >= 600);
        Assert.True(Count("walker", "turns") >= 2);
        Assert.True(Count("melee", "parts knocked off") >= 1);
        Assert.True(Count("fan", "presses") == 1 && Count("fan", "balls blown") >= 1);
        Assert.True(Count("meshmaker", "balls made") > 0);
        Assert.Equal(3, Count("destroyer", "crates removed"));
        Assert.True(Count("forcer", "throws") >= 2);
        Assert.True(Count("instantiater", "shots") >= 3);
    }
}
