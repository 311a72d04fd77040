namespace Railshot.App;

/// <summary>The monkey's part of the run report: the frames spent on each screen, the actions sent.</summary>
public sealed class MonkeyReport
{
    [System.Text.Json.Serialization.JsonPropertyName("screens")] public SortedDictionary<string, int> Screens { get; set; } = new(StringComparer.Ordinal);
    [System.Text.Json.Serialization.JsonPropertyName("actions")] public SortedDictionary<string, int> Actions { get; set; } = new(StringComparer.Ordinal);
    [System.Text.Json.Serialization.JsonPropertyName("ownFaults")] public int OwnFaults { get; set; }
}
