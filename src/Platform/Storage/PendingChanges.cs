using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Railshot.Platform.Storage;

/// <summary>
/// The store's changes that could not reach its file, kept beside it until they can: one line per change,
/// each with the value the file held under that key when the change was made, so that a later merge can
/// tell the file's newer values (another program's, or a later run's) from the ones the change was made
/// over. The file is replaced whole and atomically (written beside, flushed to disk, renamed over), so a
/// crash leaves either the old journal or the new one; a last line with a checksum tells a journal that
/// was damaged afterwards.
/// </summary>
internal static class PendingChanges
{
    public const string Suffix = ".pending";

    private const string Header = "railshot pending changes 1";

    /// <summary>
    /// One change. <see cref="Value"/> null deletes the key; <see cref="Was"/> null means the key was absent
    /// from the file when the change was made.
    /// </summary>
    public readonly record struct Change(string Key, int? Was, int? Value);

    public static string PathOf(string storePath) => storePath + Suffix;

    /// <summary>Writes the changes, replacing the journal at once; an empty list removes it.</summary>
    public static void Write(string path, IReadOnlyCollection<Change> changes)
    {
        if (changes.Count == 0)
        {
            File.Delete(path);
            return;
        }
        var text = new StringBuilder();
        text.Append(Header).Append('\n');
        foreach (var c in changes)
            text.Append(Shown(c.Was)).Append(' ').Append(Shown(c.Value)).Append(' ').Append(JsonSerializer.Serialize(c.Key)).Append('\n');
        var body = text.ToString();
        var all = body + "end " + changes.Count.ToString(CultureInfo.InvariantCulture) + " " + Check(body) + "\n";

        var tmp = path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp";
        try
        {
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(Encoding.UTF8.GetBytes(all));
                f.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// The journal's changes: empty when there is none, null with the reason when it cannot be trusted
    /// (damaged, cut short, not a journal).
    /// </summary>
    public static List<Change>? Read(string path, out string problem)
    {
        problem = "";
        if (!File.Exists(path)) return new List<Change>();
        var text = File.ReadAllText(path, Encoding.UTF8);
        var lines = text.Split('\n');
        if (lines.Length < 3 || lines[0] != Header)
        {
            problem = "it is not a journal of pending changes";
            return null;
        }
        // The text ends with "end N CHECK" and a line break: the last element is empty.
        var end = lines[^2].Split(' ');
        var changes = new List<Change>();
        if (lines[^1].Length != 0 || end.Length != 3 || end[0] != "end")
        {
            problem = "its last line is missing: it was cut short";
            return null;
        }
        var body = text[..(text.Length - lines[^2].Length - 1)];
        if (end[2] != Check(body) || !int.TryParse(end[1], NumberStyles.None, CultureInfo.InvariantCulture, out int count) || count != lines.Length - 3)
        {
            problem = "its checksum does not match: it was changed or damaged";
            return null;
        }
        for (int i = 1; i < lines.Length - 2; i++)
        {
            var p = lines[i].Split(' ', 3);
            string? key = null;
            try
            {
                if (p.Length == 3) key = JsonSerializer.Deserialize<string>(p[2]);
            }
            catch (JsonException)
            {
            }
            if (key is null || !TryValue(p[0], out var was) || !TryValue(p[1], out var value))
            {
                problem = $"line {(i + 1).ToString(CultureInfo.InvariantCulture)} is not a change";
                return null;
            }
            changes.Add(new Change(key, was, value));
        }
        return changes;
    }

    private static string Shown(int? v) => v is { } n ? n.ToString(CultureInfo.InvariantCulture) : "-";

    private static bool TryValue(string s, out int? value)
    {
        value = null;
        if (s == "-") return true;
        if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)) return false;
        value = n;
        return true;
    }

    private static string Check(string body) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(body)))[..16].ToLowerInvariant();
}
