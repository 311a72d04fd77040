/*
 * Turns the cue file into two maps of names to track names, and gathers faults in a list the
 * caller passes in. Read fills the maps without asking whether the tracks exist. CheckAgainst is a
 * second step, for when the tracks are known, and looks up each mapped name. Both only append to
 * the list, so one pass can report several faults.
 */
using System.Text.Json;
using Railshot.Platform.Content;

namespace Railshot.Platform.Audio.Music;

/// <summary>
/// content/music/cues.json: which track plays where. "scenes" gives a scene its track; "cues" names the
/// tracks the game asks for by role (the start screens, the gallery, the stings). Names are the files
/// of content/music without ".json".
/// </summary>
public sealed class MusicCueFile
{
    internal const string Name = "cues";
    internal const string Path = "music/cues.json";

    /// <summary>
    /// Keys match by exact case in both maps: "Boss" and "boss" are two entries.
    /// </summary>
    internal Dictionary<string, string> Scenes { get; } = new(StringComparer.Ordinal);
    internal Dictionary<string, string> Cues { get; } = new(StringComparer.Ordinal);

    public static MusicCueFile Read(IContentSource source, List<ContentProblem> problems)
    {
        var cues = new MusicCueFile();
        var text = source.Read(Path);
        var label = source.Label(Path);
        // A missing file is no problem: both maps stay empty.
        if (text is null) return cues;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add(new ContentProblem(label, "", "", "the cue file is a JSON object with \"scenes\" and \"cues\""));
                return cues;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var into = p.Name switch { "scenes" => cues.Scenes, "cues" => cues.Cues, "about" => null, _ => null };
                // "about" maps to null just as an unknown key does, so it must be skipped before
                // the null test or it would be reported.
                if (p.Name == "about") continue;
                if (into is null)
                {
                    problems.Add(new ContentProblem(label, "", p.Name, "unknown key; the cue file has \"scenes\" and \"cues\""));
                    continue;
                }
                if (p.Value.ValueKind != JsonValueKind.Object)
                {
                    problems.Add(new ContentProblem(label, "", p.Name, "an object of names to track names"));
                    continue;
                }
                foreach (var e in p.Value.EnumerateObject())
                {
                    // A repeated name keeps its last track; a value that is not a string costs
                    // only its own entry.
                    if (e.Value.ValueKind == JsonValueKind.String) into[e.Name] = e.Value.GetString()!;
                    else problems.Add(new ContentProblem(label, p.Name, e.Name, "a track name (a file of content/music without .json)"));
                }
            }
        }
        catch (JsonException ex)
        {
            // Parse goes through the whole text before any entry is stored, so broken JSON leaves
            // both maps empty.
            problems.Add(new ContentProblem(label, "", "", $"not valid JSON: {ex.Message}"));
        }
        return cues;
    }

    /// <summary>Reports every cue that names a track that is not there.</summary>
    public void CheckAgainst(IReadOnlyDictionary<string, MusicTrack> tracks, IContentSource source, List<ContentProblem> problems)
    {
        var label = source.Label(Path);
        // A track missing from the loaded ones but with a file in the source is not reported here.
        foreach (var (group, map) in new[] { ("scenes", Scenes), ("cues", Cues) })
            foreach (var (key, track) in map)
                if (!tracks.ContainsKey(track) && source.Read($"music/{track}.json") is null)
                    problems.Add(new ContentProblem(label, group, key, $"names track '{track}', but there is no content/music/{track}.json"));
    }
}
