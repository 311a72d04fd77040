/*
 * Turns the bot's visits and the playground's counters into the report section that RunReport
 * writes under its playground key. Summary copies both into a new Report, then lists as idle the
 * visited stations whose counters show nothing.
 */
using System.Text.Json.Serialization;
using Railshot.Game.Bot;
using Railshot.Game.Playground;

namespace Railshot.App;

/// <summary>The playground in a run's report: which stations the bot tried and what each one did.</summary>
public static class PlaygroundRun
{
    public const string SceneName = "playground";

    public sealed class Report
    {
        [JsonPropertyName("stationsTried")] public List<string> StationsTried { get; set; } = new();
        [JsonPropertyName("idleStations")] public List<string> IdleStations { get; set; } = new();
        [JsonPropertyName("stations")] public SortedDictionary<string, SortedDictionary<string, int>> Stations { get; set; } = new();
    }

    public static Report Summary(PlaygroundBot bot)
    {
        var r = new Report { StationsTried = bot.Visited.ToList() };
        foreach (var (station, counts) in PlaygroundCounters.All) r.Stations[station] = new SortedDictionary<string, int>(counts);
        // A visited station is idle when it has no counters or only zeros: counts of 0 and 0 make
        // it idle, 0 and 2 do not.
        foreach (var key in bot.Visited)
            if (!r.Stations.TryGetValue(key, out var c) || c.Values.All(v => v == 0)) r.IdleStations.Add(key);
        return r;
    }
}
