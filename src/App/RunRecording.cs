/*
 * Saves a run's starting conditions and its input to a text file, and loads them back for a
 * replay. Write puts a JSON header on the first line and the caller's input lines below it. Read
 * restores the header, hands the remaining lines to ReplayInputSource.Parse and compares their
 * frame total with the header's count; a check that fails returns null with a one-line error.
 * ContentVersionOf hashes a content folder, while Read returns the stored version without
 * comparing it to anything.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Railshot.Platform.Input;
using Railshot.Platform.Storage;

namespace Railshot.App;

/// <summary>
/// A recorded run: a first line of JSON (what the run was started with: seed, flags, the content's
/// version and the saved keys the run read before it changed them), then one line per frame of input.
/// </summary>
internal sealed class RunRecording
{
    /// <summary>
    /// Read accepts this exact number and no other, so raising it turns away recordings already on
    /// disk.
    /// </summary>
    public const int Format = 1;

    /// <summary>
    /// The defaults of these fields equal the fallbacks Read uses for absent header keys; change
    /// both together.
    /// </summary>
    public string ContentVersion = "";
    public int Seed;
    public string? Level;
    public int? Gun;
    public bool Autoplay;
    public bool Monkey;
    public int Levels = 1;
    public bool AdCards;
    public float AdFillRate = 1f;
    public bool WeaponShake = true;
    public bool ScreenShake = true;
    /// <summary>
    /// Write stores this as given, and Read accepts the file only if the counts in Input add up to
    /// it.
    /// </summary>
    public int Frames;
    /// <summary>Each saved key the run read, with its value then (null: the key was absent).</summary>
    public SortedDictionary<string, int?> StartState = new(StringComparer.Ordinal);
    /// <summary>
    /// An entry covers Count frames, so entries with counts 3, 1 and 2 make 6 frames.
    /// </summary>
    public List<(float Dt, InputFrame Frame, int Count)> Input = new();

    /// <summary>A short hash of every file under the content folder, names and bytes.</summary>
    public static string ContentVersionOf(string contentDir)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // A missing folder adds no data and still yields a 16-digit hash. Files are sorted because
        // the order GetFiles returns is not guaranteed, and another order would change the hash.
        if (Directory.Exists(contentDir))
            foreach (var file in Directory.GetFiles(contentDir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                // The zero character ends the name, so name and bytes cannot run together: file
                // "a" holding "bc" hashes differently from file "ab" holding "c".
                sha.AppendData(Encoding.UTF8.GetBytes(Path.GetRelativePath(contentDir, file).Replace('\\', '/') + "\0"));
                sha.AppendData(File.ReadAllBytes(file));
            }
        // SHA-256 gives 64 hex digits; the first 16 are kept.
        return Convert.ToHexString(sha.GetHashAndReset())[..16].ToLowerInvariant();
    }

    public void Write(string path, IEnumerable<string> inputLines)
    {
        var head = new JsonObject
        {
            ["railshotRecording"] = Format,
            ["contentVersion"] = ContentVersion,
            ["seed"] = Seed,
            ["level"] = Level,
            ["gun"] = Gun,
            ["autoplay"] = Autoplay,
            ["monkey"] = Monkey,
            ["levels"] = Levels,
            ["adCards"] = AdCards,
            ["adFillRate"] = AdFillRate,
            ["weaponShake"] = WeaponShake,
            ["screenShake"] = ScreenShake,
            ["frames"] = Frames,
        };
        var state = new JsonObject();
        foreach (var (k, v) in StartState) state[k] = v;
        head["startState"] = state;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        // GetFullPath gives even a bare file name a folder, the current one.
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Writing beside the target first means that a failure halfway leaves an earlier recording
        // at this path intact.
        var tmp = path + ".tmp";
        using (var w = new StreamWriter(tmp, false, new UTF8Encoding(false)))
        {
            w.WriteLine(head.ToJsonString());
            foreach (var line in inputLines) w.WriteLine(line);
        }
        // The using block has closed the writer by now, so the move takes a complete file.
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>The recording, or a one-line reason it cannot be read.</summary>
    public static RunRecording? Read(string path, out string error)
    {
        error = "";
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"--replay '{path}' cannot be read ({ex.Message})";
            return null;
        }
        var r = new RunRecording();
        try
        {
            // The length test must come first, as an empty file has no lines[0]. Valid JSON
            // without the marker is reported here; text that is not JSON throws and is reported as
            // a damaged header below.
            if (lines.Length == 0 || JsonNode.Parse(lines[0]) is not JsonObject head || head["railshotRecording"]?.GetValue<int>() != Format)
            {
                error = $"--replay '{path}' is not a recorded run (its first line is not a recording's header)";
                return null;
            }
            r.ContentVersion = head["contentVersion"]?.GetValue<string>() ?? "";
            r.Seed = head["seed"]?.GetValue<int>() ?? 0;
            r.Level = head["level"]?.GetValue<string>();
            r.Gun = head["gun"]?.GetValue<int?>();
            r.Autoplay = head["autoplay"]?.GetValue<bool>() ?? false;
            r.Monkey = head["monkey"]?.GetValue<bool>() ?? false;
            r.Levels = head["levels"]?.GetValue<int>() ?? 1;
            r.AdCards = head["adCards"]?.GetValue<bool>() ?? false;
            r.AdFillRate = head["adFillRate"]?.GetValue<float>() ?? 1f;
            r.WeaponShake = head["weaponShake"]?.GetValue<bool>() ?? true;
            r.ScreenShake = head["screenShake"]?.GetValue<bool>() ?? true;
            r.Frames = head["frames"]?.GetValue<int>() ?? 0;
            // A JSON null becomes an entry with a null value, which keeps "read and found absent"
            // apart from "not read".
            if (head["startState"] is JsonObject state)
                foreach (var (k, v) in state) r.StartState[k] = v?.GetValue<int>();
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            error = $"--replay '{path}': its header is damaged ({ex.Message})";
            return null;
        }
        if (r.Frames < 0)
        {
            error = $"--replay '{path}': its header is damaged (frames {r.Frames.ToString(CultureInfo.InvariantCulture)})";
            return null;
        }
        var input = ReplayInputSource.Parse(lines.Skip(1), r.Frames, out int bad, out var problem);
        if (input is null)
        {
            error = $"--replay '{path}': line {(bad + 1).ToString(CultureInfo.InvariantCulture)} {problem}";
            return null;
        }
        // The header's count is written with the lines, so any other total is a damaged file, not a shorter run.
        long held = input.Sum(x => (long)x.Count);
        // The total is a long, so big counts cannot overflow it. With 600 in the header, 580 held
        // reads as cut short and 620 as too many.
        if (held != r.Frames)
        {
            var how = held < r.Frames ? "it is cut short" : "it holds more than was recorded";
            error = $"--replay '{path}' holds {held.ToString(CultureInfo.InvariantCulture)} frames of input and its header says {r.Frames.ToString(CultureInfo.InvariantCulture)}: {how}";
            return null;
        }
        r.Input = input;
        return r;
    }
}
