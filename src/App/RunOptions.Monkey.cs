namespace Railshot.App;

public sealed partial record RunOptions
{
    /// <summary>Random input across every screen (--monkey), seeded by --seed.</summary>
    public bool Monkey { get; init; }
}

/// <summary>The --monkey flag: how it goes with the others, and what its run adds to the report.</summary>
internal static class MonkeyOptions
{
    public static string? Check(RunOptions o) => o.Monkey && o.Autoplay ? "--monkey and --autoplay cannot be used together; the monkey lets the bot play in turns" : null;
}

/// <summary>The monkey's part of the run report: the frames spent on each screen, the actions sent.</summary>
public sealed class MonkeyReport
{
    [System.Text.Json.Serialization.JsonPropertyName("screens")] public SortedDictionary<string, int> Screens { get; set; } = new(StringComparer.Ordinal);
    [System.Text.Json.Serialization.JsonPropertyName("actions")] public SortedDictionary<string, int> Actions { get; set; } = new(StringComparer.Ordinal);
    [System.Text.Json.Serialization.JsonPropertyName("ownFaults")] public int OwnFaults { get; set; }
}
