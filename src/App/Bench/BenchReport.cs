/*
 * Holds the figures of one bench run in settable properties, which BenchCommand.Run fills section
 * by section before it calls Write once at the end. A section that could not run leaves its
 * property at the default, null for a result object and 0 for a plain number, so a time of 0 can
 * mean not measured.
 */
using System.Diagnostics;
using System.Text.Json.Serialization;
using Railshot.Platform.Content;
using Railshot.Platform.Core;
using Railshot.Platform.Host;
using Railshot.Platform.Rendering;

namespace Railshot.App.Bench;

/// <summary>The JSON written by `bench --report`. Tools read these names; add, never rename.</summary>
public sealed class BenchReport
{
    /// <summary>
    /// These members carry no JsonPropertyName, so their names in the JSON follow the parameter
    /// names: renaming one changes the report.
    /// </summary>
    public sealed record DemoResult(bool Batching, int DrawCalls, double P50Ms, double P99Ms);

    [JsonPropertyName("physics")] public PhysicsBench.Result? Physics { get; set; }
    [JsonPropertyName("pieces")] public PhysicsBench.PiecesResult? Pieces { get; set; }
    [JsonPropertyName("demo")] public List<DemoResult> Demo { get; set; } = new();
    /// <summary>
    /// One entry per level in the order played: two by default, one with --level.
    /// </summary>
    [JsonPropertyName("levels")] public List<LevelBench.Result> Levels { get; set; } = new();
    [JsonPropertyName("outlines")] public OutlineBench.Result? Outlines { get; set; }
    [JsonPropertyName("shadowWindow")] public ShadowBench.Result? ShadowWindow { get; set; }
    [JsonPropertyName("largestScene")] public string? LargestScene { get; set; }
    [JsonPropertyName("largestSceneObjects")] public int LargestSceneObjects { get; set; }
    [JsonPropertyName("largestSceneLoadMs")] public double LargestSceneLoadMs { get; set; }
    [JsonPropertyName("largestSceneReloadMs")] public double LargestSceneReloadMs { get; set; }
    [JsonPropertyName("peakWorkingSetMb")] public double PeakWorkingSetMb { get; set; }
    /// <summary>
    /// Null when the child process could not be started for lack of a project, or failed.
    /// </summary>
    [JsonPropertyName("cold")] public LevelBench.Result? Cold { get; set; }
    [JsonPropertyName("warm")] public LevelBench.Result? Warm { get; set; }
    [JsonPropertyName("memory")] public MemoryFigures? Memory { get; set; }
    [JsonPropertyName("launchToFirstFrameMs")] public double LaunchToFirstFrameMs { get; set; }
    [JsonPropertyName("coldPublished")] public LevelBench.Result? ColdPublished { get; set; }
    /// <summary>
    /// Stays 0 when no program was published.
    /// </summary>
    [JsonPropertyName("publishedLaunchToFirstFrameMs")] public double PublishedLaunchToFirstFrameMs { get; set; }
    [JsonPropertyName("seconds")] public double Seconds { get; set; }
    [JsonPropertyName("audio")] public AudioBench.Result? Audio { get; set; }

    public void Write(string path) => ReportFile.Write(path, this);
}
