using System.Text.Json;

namespace Railshot.Platform.Rendering;

/// <summary>
/// Assets loaded by resource path from the content folder: "Materials/OutlineFill" is the file
/// content/Materials/OutlineFill.json. Loaded once per engine; callers that change one make a copy.
/// </summary>
public static class Resources
{
    private sealed class Cache
    {
        public readonly Dictionary<string, Material?> Materials = new(StringComparer.Ordinal);
    }

    /// <summary>The asset at <paramref name="path"/>, or null (with one log line saying why) when it is missing or broken.</summary>
    public static T? Load<T>(string path) where T : class
    {
        // Only Material itself is served; another type ends here with null, before the cache and
        // the log are reached.
        if (typeof(T) != typeof(Material)) return null;
        var engine = Engine.Current;
        var cache = engine.Service(static _ => new Cache());
        if (cache.Materials.TryGetValue(path, out var known)) return known as T;
        var loaded = LoadMaterial(engine.ContentDirectory, path, out var problem);
        if (loaded is null) Log.Info($"content/{path}.json: {problem}");
        // A failure is stored too, as null, so a broken path is read and logged once per engine,
        // and a file added later is not noticed by that engine.
        cache.Materials[path] = loaded;
        return loaded as T;
    }

    /// <summary>Drops the loaded asset at <paramref name="path"/>, so the next load reads its file again.</summary>
    public static void Forget(Engine engine, string path) => engine.Service(static _ => new Cache()).Materials.Remove(path);

    /// <summary>
    /// A material file: { "shader": "Lit" | "Unlit" | "Outline" | "OutlineMask" | "Hidden", "color": [r, g, b, a],
    /// "colors": { "_Name": [r, g, b, a] }, "floats": { "_Name": 1 } }. Null, with the reason, when it is missing or broken.
    /// </summary>
    internal static Material? LoadMaterial(string contentDirectory, string path, out string problem)
    {
        problem = "";
        if (path.Length == 0 || path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path))
        {
            problem = "not a resource path";
            return null;
        }
        var file = Path.Combine(contentDirectory, path + ".json");
        if (!File.Exists(file))
        {
            problem = "no such file";
            return null;
        }
        try
        {
            return ParseMaterial(File.ReadAllText(file), Path.GetFileName(path));
        }
        catch (Exception ex) when (ex is JsonException or FormatException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            problem = ex.Message;
            return null;
        }
    }

    internal static Material ParseMaterial(string json, string name)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("a material file holds one object");
        var shader = ShaderKind.Lit;
        if (root.TryGetProperty("shader", out var sh) && !Enum.TryParse(sh.GetString(), ignoreCase: false, out shader))
            throw new FormatException($"shader '{sh}' is none of {string.Join(", ", Enum.GetNames<ShaderKind>())}");
        var m = new Material(shader) { name = name };
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "shader":
                    break;
                case "color":
                    m.color = ReadColor(p.Value, "color");
                    break;
                case "colors":
                    foreach (var c in Entries(p.Value, "colors")) m.SetColor(c.Name, ReadColor(c.Value, c.Name));
                    break;
                case "floats":
                    foreach (var f in Entries(p.Value, "floats"))
                    {
                        if (f.Value.ValueKind != JsonValueKind.Number) throw new FormatException($"{f.Name}: a number is needed");
                        m.SetFloat(f.Name, f.Value.GetSingle());
                    }
                    break;
                default:
                    throw new FormatException($"unknown key '{p.Name}' (shader, color, colors, floats)");
            }
        }
        return m;
    }

    private static JsonElement.ObjectEnumerator Entries(JsonElement e, string what)
        => e.ValueKind == JsonValueKind.Object ? e.EnumerateObject() : throw new FormatException($"{what}: an object of named values is needed");

    private static Color ReadColor(JsonElement e, string what)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() is < 3 or > 4)
            throw new FormatException($"{what}: a colour is [r, g, b] or [r, g, b, a]");
        // Alpha starts at 1, so [1, 0.5, 0] becomes (1, 0.5, 0, 1). The length check above keeps i
        // inside the four places.
        var v = new float[4] { 0, 0, 0, 1 };
        int i = 0;
        foreach (var x in e.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number) throw new FormatException($"{what}: colour parts are numbers");
            v[i++] = x.GetSingle();
        }
        return new Color(v[0], v[1], v[2], v[3]);
    }
}
