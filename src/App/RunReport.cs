/*
 * Defines the JSON that --report writes: totals for the whole run, with nested types for frame
 * times, draw calls and the record of a level. WindowMode gets a filled instance from
 * GameSession.BuildReport and calls Write, which passes it to ReportFile. The JsonPropertyName
 * strings are what tools depend on, so a C# property can be renamed as long as its string stays.
 */
using System.Text.Json.Serialization;

namespace Railshot.App;

/// <summary>The JSON summary written by --report. Tools read these names; add, never rename.</summary>
public sealed class RunReport
{
    [JsonPropertyName("frames")] public int Frames { get; set; }
    [JsonPropertyName("exceptions")] public int Exceptions { get; set; }
    [JsonPropertyName("coins")] public int Coins { get; set; }
    /// <summary>Shots fired in the whole run, by a player or the bot.</summary>
    [JsonPropertyName("shotsFired")] public int ShotsFired { get; set; }
    /// <summary>
    /// Named apart from its JSON key because a class cannot hold a property and a nested type both
    /// called FrameMs; Draws differs from DrawCalls for the same reason.
    /// </summary>
    [JsonPropertyName("frameMs")] public FrameMs FrameTimes { get; set; } = new();
    [JsonPropertyName("drawCalls")] public DrawCalls Draws { get; set; } = new();
    /// <summary>
    /// Starts as an empty list, so a run without level records gives readers an empty array to loop
    /// over.
    /// </summary>
    [JsonPropertyName("levels")] public List<LevelRecord> Levels { get; set; } = new();
    /// <summary>
    /// Left out of the JSON when null, so tools must accept that the key is missing; playground
    /// works the same way.
    /// </summary>
    [JsonPropertyName("monkey"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public MonkeyReport? Monkey { get; set; }
    [JsonPropertyName("launchToFirstFrameMs")] public double LaunchToFirstFrameMs { get; set; }
    [JsonPropertyName("poseChecksum")] public string? PoseChecksum { get; set; }
    [JsonPropertyName("log")] public List<string> LastLogLines { get; set; } = new();
    [JsonPropertyName("playground"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public PlaygroundRun.Report? Playground { get; set; }

    public sealed class FrameMs
    {
        [JsonPropertyName("p50")] public float P50 { get; set; }
        [JsonPropertyName("p99")] public float P99 { get; set; }
        [JsonPropertyName("max")] public float Max { get; set; }
    }

    public sealed class DrawCalls
    {
        [JsonPropertyName("max")] public int Max { get; set; }
    }

    public sealed class LevelRecord
    {
        [JsonPropertyName("scene")] public string Scene { get; set; } = "";
        [JsonPropertyName("stageReached")] public int StageReached { get; set; }
        [JsonPropertyName("kills")] public int Kills { get; set; }
        [JsonPropertyName("shots")] public int Shots { get; set; }
        [JsonPropertyName("headshots")] public int Headshots { get; set; }
        /// <summary>
        /// Keeps this value until an outcome is set, which tells a level cut off midway from one
        /// that ended.
        /// </summary>
        [JsonPropertyName("result")] public string Result { get; set; } = "unfinished";
        [JsonPropertyName("loseReason")] public string? LoseReason { get; set; }
        [JsonPropertyName("finalScore")] public int FinalScore { get; set; }
        [JsonPropertyName("stars")] public int Stars { get; set; }
        [JsonPropertyName("chestWon")] public bool ChestWon { get; set; }
        [JsonPropertyName("coinsAfter")] public int CoinsAfter { get; set; }
        [JsonPropertyName("meterFills")] public int MeterFills { get; set; }
        [JsonPropertyName("rockets")] public int Rockets { get; set; }
        /// <summary>
        /// Ordinal sorting makes equal counts serialize in the same order, whichever hazard was
        /// added first.
        /// </summary>
        [JsonPropertyName("hazards")] public SortedDictionary<string, int> Hazards { get; set; } = new(StringComparer.Ordinal);
        [JsonPropertyName("looks")] public int Looks { get; set; }
    }

    public void Write(string path) => ReportFile.Write(path, this);
}
