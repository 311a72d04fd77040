/*
 * Turns the player's settings into JSON text on disk and back, holding no state between calls.
 * Load starts from a fresh GameSettings and replaces its values one by one through small readers,
 * which hand back the default and add a phrase to a shared list when a value will not do. Save
 * takes its text from ToJson and swaps it into place. Load and ToJson spell the property names
 * separately, so a setting must be added or renamed in both. Trouble is told through the caller's
 * log callback.
 */
using System.Globalization;
using System.Text.Json;
using Railshot.Platform.Rendering;

namespace Railshot.Platform.Settings;

/// <summary>
/// settings.json in the config folder. Reading never fails: what is missing or malformed takes its
/// default, and whatever was wrong is told in one line. Writing goes through a temporary file, so a
/// crash mid-write leaves the old file whole.
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";

    /// <summary>
    /// <paramref name="overrideDir"/> if given; else $XDG_CONFIG_HOME/railshot, else ~/.config/railshot.
    /// The folder is not created until settings are written.
    /// </summary>
    public static string ResolveFolder(string? overrideDir)
    {
        // A relative override is taken from the current directory; a blank one counts as not
        // given.
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        // A relative XDG_CONFIG_HOME is passed over, since the folder would then change with the
        // directory the game was started from.
        var baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(baseDir, Storage.DataFolder.AppFolderName);
    }

    internal static GameSettings Load(string path, Action<string> log)
    {
        var s = new GameSettings();
        string text;
        try
        {
            // Asked first because File.Exists is false for a folder, which would otherwise pass
            // for a missing file and give the defaults without a word.
            if (Directory.Exists(path))
            {
                log($"settings: {path} is a folder, not a file; using the defaults");
                return s;
            }
            // No file is no error, so nothing is logged. Should the file vanish before the read
            // below, the exception is an IOException and ends in the defaults too.
            if (!File.Exists(path)) return s;
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log($"settings: could not read {path} ({ex.Message}); using the defaults");
            return s;
        }
        JsonDocument doc;
        try
        {
            // Trailing commas and comments are let through for files edited by hand. They last
            // only until the next save, as ToJson writes nothing but the known properties.
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            // Only the parser's text up to its first full stop is quoted, to keep the message
            // short.
            log($"settings: {path} is not valid JSON ({ex.Message.Split('.')[0]}); using the defaults");
            return s;
        }
        using (doc)
        {
            // TryGetProperty throws on anything but an object, so a root such as [] or 3 has to be
            // turned away before the readers run.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log($"settings: {path} does not hold a JSON object; using the defaults");
                return s;
            }
            // Complaints are gathered so that several bad values still make one line: masterVolume
            // 2 with mute "yes" logs both phrases, joined by a comma, and ends in "them".
            var bad = new List<string>();
            var root = doc.RootElement;
            // The fallback passed in is the value s was built with, so the defaults are stated in
            // GameSettings alone.
            s.MasterVolume = Volume(root, "masterVolume", s.MasterVolume, bad);
            s.MusicVolume = Volume(root, "musicVolume", s.MusicVolume, bad);
            s.EffectsVolume = Volume(root, "effectsVolume", s.EffectsVolume, bad);
            s.Mute = Switch(root, "mute", s.Mute, bad);
            s.FullScreen = Switch(root, "fullScreen", s.FullScreen, bad);
            s.WeaponShake = Switch(root, "weaponShake", s.WeaponShake, bad);
            s.ScreenShake = Switch(root, "screenShake", s.ScreenShake, bad);
            s.AdCards = Switch(root, "adCards", s.AdCards, bad);
            s.Analytics = Switch(root, "analytics", s.Analytics, bad);
            s.Shadows = Shadows(root, s.Shadows, bad);
            s.Window = Window(root, bad);
            if (bad.Count > 0) log($"settings: {path}: {string.Join(", ", bad)}; using the defaults for {(bad.Count == 1 ? "it" : "them")}");
        }
        return s;
    }

    /// <summary>Writes the settings; false (with one line said) when the disk refuses.</summary>
    internal static bool Save(string path, GameSettings s, Action<string> log)
    {
        // Placed beside the target, so the move below is a rename within one folder. The process
        // id keeps two running copies off each other's file: process 4321 writes
        // settings.json.4321.tmp.
        var tmp = path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp";
        try
        {
            if (Directory.Exists(path))
            {
                log($"settings: {path} is a folder, not a file; settings not saved");
                return false;
            }
            // GetFullPath gives a bare file name a folder too; without it GetDirectoryName would
            // return an empty string.
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(tmp, ToJson(s));
            // Reached only after the whole text is written, so a failed write leaves the file at
            // path untouched.
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log($"settings: could not write {path} ({ex.Message}); settings not saved");
            // Clears a half-written temporary file. A second failure is swallowed, because the
            // first is already logged and the answer is false either way.
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    internal static string ToJson(GameSettings s)
    {
        using var stream = new MemoryStream();
        // The inner using ends before the stream is read: disposing the writer flushes it, and
        // without that the text could be cut short.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            // The float is widened to double before rounding, so 0.1f is written as 0.1 and not as
            // 0.10000000149011612.
            w.WriteNumber("masterVolume", Math.Round(s.MasterVolume, 3));
            w.WriteNumber("musicVolume", Math.Round(s.MusicVolume, 3));
            w.WriteNumber("effectsVolume", Math.Round(s.EffectsVolume, 3));
            w.WriteBoolean("mute", s.Mute);
            w.WriteBoolean("fullScreen", s.FullScreen);
            w.WriteBoolean("weaponShake", s.WeaponShake);
            w.WriteBoolean("screenShake", s.ScreenShake);
            w.WriteBoolean("adCards", s.AdCards);
            w.WriteBoolean("analytics", s.Analytics);
            w.WriteString("shadows", ShadowQualities.Name(s.Shadows));
            // With no placement the property is left out, which Window reads back as null without
            // complaint.
            if (s.Window is { } win)
            {
                w.WriteStartObject("window");
                w.WriteNumber("x", win.X);
                w.WriteNumber("y", win.Y);
                w.WriteNumber("width", win.Width);
                w.WriteNumber("height", win.Height);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>
    /// An absent property is silent; a present but unusable one is reported. Out-of-range numbers
    /// are not clamped: 1.5 gives the fallback, not 1.
    /// </summary>
    private static float Volume(JsonElement root, string name, float fallback, List<string> bad)
    {
        if (!root.TryGetProperty(name, out var v)) return fallback;
        // The kind is tested first because TryGetDouble throws on an element that is not a number.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && d is >= 0 and <= 1) return (float)d;
        bad.Add($"'{name}' is not a number from 0 to 1");
        return fallback;
    }

    /// <summary>
    /// Takes only the JSON literals: "true" in quotes, 1 and null are all reported and give the
    /// fallback.
    /// </summary>
    private static bool Switch(JsonElement root, string name, bool fallback, List<string> bad)
    {
        if (!root.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        bad.Add($"'{name}' is not true or false");
        return fallback;
    }

    /// <summary>
    /// The kind test keeps GetString from throwing on a number or an object; an unknown name is
    /// reported like a wrong type.
    /// </summary>
    private static ShadowQuality Shadows(JsonElement root, ShadowQuality fallback, List<string> bad)
    {
        if (!root.TryGetProperty("shadows", out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String && ShadowQualities.TryParse(v.GetString(), out var q)) return q;
        bad.Add("'shadows' is not \"off\", \"low\" or \"high\"");
        return fallback;
    }

    /// <summary>
    /// All or nothing: one bad part drops the whole placement, so a stored position is never paired
    /// with a made-up size. Both a missing property and an explicit null mean no placement.
    /// </summary>
    private static WindowPlacement? Window(JsonElement root, List<string> bad)
    {
        if (!root.TryGetProperty("window", out var v) || v.ValueKind == JsonValueKind.Null) return null;
        // Null stands for every way a part can fail: window is no object, the part is absent, not
        // a number, or not a whole number in int range, such as 10.5.
        int? Part(string n) => v.ValueKind == JsonValueKind.Object && v.TryGetProperty(n, out var p)
            && p.ValueKind == JsonValueKind.Number && p.TryGetInt32(out int i) ? i : null;
        // x and y may be negative, as on a screen left of the main one, but a width or height of 0
        // is refused.
        if (Part("x") is { } x && Part("y") is { } y && Part("width") is { } w && Part("height") is { } h && w > 0 && h > 0)
            return new WindowPlacement(x, y, w, h);
        bad.Add("'window' is not an object of whole numbers x, y, width and height");
        return null;
    }
}
