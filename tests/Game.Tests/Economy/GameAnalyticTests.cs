/*
 * Checks the analytics relay against the desktop recorder, which keeps every call it receives as
 * an event. Records enter a static queue through AddProgression; the running relay empties it
 * about every half second, and a second relay empties it at once before removing itself. Each
 * record sent appears both as an app event and as a progression, and the tests compare the two
 * lists separately.
 */
using Railshot.Game.Economy;
using Railshot.Platform.Services;

namespace Railshot.Game.Tests.Economy;

public sealed class GameAnalyticTests
{
    /// <summary>
    /// The object is inactive while the component is added, so the relay wakes at SetActive(true)
    /// with its id already set.
    /// </summary>
    private static GameAnalytic Relay(string id = "player-7")
    {
        var go = new GameObject("Analytics");
        go.SetActive(false);
        var relay = go.AddComponent<GameAnalytic>();
        relay._Analytics_ID = id;
        go.SetActive(true);
        return relay;
    }

    private static LevelProgression Record(int state, string name) => new() { state = state, v_LevelName = name };

    /// <summary>
    /// Joins the event name and its level name, as in "Completed:3"; an event without parameters
    /// gives just its name.
    /// </summary>
    private static string[] AppEvents(DesktopAnalytics a) =>
        a.Events.Where(e => e.Kind == "event").Select(e => e.Parameters is { } p ? $"{e.Name}:{p["LevelName"]}" : e.Name).ToArray();

    [Fact]
    public void The_relay_starts_both_services_once_and_sends_the_start_of_game_event()
    {
        using var world = new EconomyHost();
        var recorder = DesktopAnalytics.Of(world.Engine);
        var relay = Relay();
        Assert.True(recorder.AnalyticsInitialised);
        Assert.True(recorder.AppActivated);
        Assert.Equal("player-7", recorder.CustomId);
        world.Step();
        Assert.Equal(new[] { "startTheGame" }, AppEvents(recorder));
        Assert.Contains("analytics: app-events event startTheGame", world.Host.LogLines);

        // A later scene's copy sends what is queued at once and removes itself.
        GameAnalytic.AddProgression(Record(1, "3"));
        var copy = Relay("other");
        Assert.Equal(new[] { "startTheGame", "Completed:3" }, AppEvents(recorder));
        world.Step();
        // The engine's own equality counts a destroyed object as null, which is how the copy's
        // removal shows.
        Assert.True(copy == null);
        Assert.Same(relay, GameAnalytic.Instance);
        Assert.Equal("player-7", recorder.CustomId);
        Assert.Equal(1, recorder.Events.Count(e => e.Kind == "activate"));
    }

    [Fact]
    public void Queued_records_go_out_in_order_about_twice_a_second_even_while_paused()
    {
        using var world = new EconomyHost();
        var recorder = DesktopAnalytics.Of(world.Engine);
        Relay();
        world.Step();
        // With the time scale at zero, records only go out if the relay waits in unscaled time.
        Time.timeScale = 0f;
        // State 2 is sent as a fail and 1 as a completion. State 0 gives a Start progression but a
        // Completed app event, and 3 gives neither.
        GameAnalytic.AddProgression(Record(2, "4"));
        GameAnalytic.AddProgression(Record(0, "5"));
        GameAnalytic.AddProgression(Record(3, "ignored"));
        GameAnalytic.AddProgression(Record(1, "5"));
        // The queue must still be waiting after 0.3 s and be empty after 0.6 s, which brackets the
        // half-second interval.
        world.StepSeconds(0.3f);
        Assert.Equal(new[] { "startTheGame" }, AppEvents(recorder));
        world.StepSeconds(0.3f);
        Assert.Equal(new[] { "startTheGame", "Faild:4", "Completed:5", "Completed:5" }, AppEvents(recorder));
        var progressions = recorder.Events.Where(e => e.Kind == "progression").Select(e => $"{e.Parameters!["status"]} {e.Name}");
        Assert.Equal(new[] { "Fail 4", "Start 5", "Complete 5" }, progressions);
        Assert.Empty(GameAnalytic.v_LevelsProgressions);
        // Two more seconds, several intervals, must add nothing: sent records are not repeated.
        int count = recorder.Events.Count;
        world.StepSeconds(2f);
        Assert.Equal(count, recorder.Events.Count);
    }
}
