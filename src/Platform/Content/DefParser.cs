/*
 * Turns JSON text into a tree of definitions without resolving component types, prefabs or field
 * values. ParseScene and ParsePrefab open the text through TryParse and hand each object to
 * ParseObject, which calls itself for children and uses ParseComponent and ParseOverride for the
 * nested parts. Faults are appended to the Problems list of the FileDef being filled, so a FileDef
 * is returned even for broken text, and callers must look at that list. A part that can't be used
 * comes back as null and is left out, while its neighbours are still read.
 */
using System.Text.Json;

namespace Railshot.Platform.Content;

/// <summary>
/// Reads scene and prefab files into <see cref="FileDef"/>s. Unknown keys and values of the wrong
/// shape are problems (a typo never passes silently); parsing goes on to report as much as it can.
/// </summary>
internal static class DefParser
{
    private static readonly string[] SceneKeys = { "scene", "objects" };
    /// <summary>
    /// Used only to suggest a near name for an unknown key; the switch in ParseObject decides what
    /// is accepted, so a new key has to be added in both places.
    /// </summary>
    private static readonly string[] ObjectKeys = { "id", "name", "tag", "active", "layer", "position", "rotation", "scale", "components", "children", "parent", "prefab", "set", "objects", "mesh" };
    /// <summary>
    /// Unlike the two lists above, this one decides what is accepted: ParseOverride rejects any key
    /// that is not in it.
    /// </summary>
    private static readonly string[] OverrideKeys = { "name", "tag", "active", "layer", "position", "rotation", "scale" };

    public static FileDef ParseScene(string relativePath, string label, string text)
    {
        var file = new FileDef { RelativePath = relativePath, Label = label };
        if (!TryParse(file, text, out var root)) return file;
        if (root.ValueKind != JsonValueKind.Object)
        {
            file.Problems.Add(new ContentProblem(label, "", "", "a scene file holds an object: { \"scene\": name, \"objects\": [...] }"));
            return file;
        }
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "scene":
                    if (p.Value.ValueKind == JsonValueKind.String) file.SceneName = p.Value.GetString();
                    else file.Problems.Add(new ContentProblem(label, "", "scene", "expected the scene's name as a string"));
                    break;
                case "objects":
                    if (p.Value.ValueKind != JsonValueKind.Array)
                    {
                        file.Problems.Add(new ContentProblem(label, "", "objects", "expected an array of objects"));
                        break;
                    }
                    int i = 0;
                    foreach (var o in p.Value.EnumerateArray())
                    {
                        // The index grows for rejected entries too, so "#2" in a problem is the
                        // third entry as written in the file.
                        var def = ParseObject(file, o, "", i++, topLevel: true);
                        if (def is not null) file.Objects.Add(def);
                    }
                    break;
                default:
                    file.Problems.Add(new ContentProblem(label, "", p.Name, $"unknown key{NearNames.Hint(p.Name, SceneKeys)}"));
                    break;
            }
        }
        return file;
    }

    public static FileDef ParsePrefab(string relativePath, string label, string text)
    {
        var file = new FileDef { RelativePath = relativePath, Label = label, IsPrefab = true };
        if (!TryParse(file, text, out var root)) return file;
        if (root.ValueKind != JsonValueKind.Object)
        {
            file.Problems.Add(new ContentProblem(label, "", "", "a prefab file holds its root object"));
            return file;
        }
        // With topLevel false, a "parent" key on the prefab's root is reported as a problem. The
        // root is stored as the only entry of Objects.
        var def = ParseObject(file, root, "", 0, topLevel: false);
        if (def is not null) file.Objects.Add(def);
        return file;
    }

    private static bool TryParse(FileDef file, string text, out JsonElement root)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, JsonText.Options);
            // Clone is needed because the document is disposed on return, while component fields
            // and "set" values keep elements of this tree for later use.
            root = doc.RootElement.Clone();
            return true;
        }
        catch (JsonException ex)
        {
            file.Problems.Add(new ContentProblem(file.Label, "", "", JsonText.Describe(ex)));
            root = default;
            return false;
        }
    }

    /// <summary>
    /// Returns null only when the element is not an object. A wrong value inside it is reported and
    /// left unset, and the rest of the definition is kept. The index serves only to name an object
    /// that has no name, id or prefab.
    /// </summary>
    private static ObjectDef? ParseObject(FileDef file, JsonElement e, string parentWhere, int index, bool topLevel)
    {
        string label = file.Label;
        if (e.ValueKind != JsonValueKind.Object)
        {
            file.Problems.Add(new ContentProblem(label, parentWhere, $"#{index}", $"expected an object, got {JsonText.Kind(e)}"));
            return null;
        }
        var def = new ObjectDef();
        // The readable path first, so every later problem can name the object.
        string self = Str(e, "name") ?? Str(e, "id") ?? Str(e, "prefab") ?? $"#{index}";
        def.Where = parentWhere.Length == 0 ? self : $"{parentWhere}/{self}";
        string where = def.Where;
        // Held back until all keys are read, since JSON keys come in any order: "set" may stand
        // before the "prefab" it depends on, and "mesh" before "components".
        JsonElement? set = null, overrides = null, shape = null;

        foreach (var p in e.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                case "id":
                    def.Id = Name(v, "id");
                    break;
                case "name":
                    def.Name = Name(v, "name");
                    break;
                case "tag":
                    def.Tag = Text(v, "tag");
                    break;
                case "prefab":
                    def.Prefab = Text(v, "prefab");
                    break;
                case "parent":
                    if (!topLevel) Bad("parent", "only objects at the top of a scene's \"objects\" list take a parent; nest the others under \"children\"");
                    else def.Parent = Text(v, "parent");
                    break;
                case "active":
                    if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) def.Active = v.GetBoolean();
                    else Bad("active", $"expected true or false, got {JsonText.Kind(v)}");
                    break;
                case "layer":
                    // The kind is tested first because TryGetInt32 throws on a value that is not a
                    // number. It returns false for 2.5 or 3000000000, which are then reported.
                    if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int layer)) def.Layer = layer;
                    else Bad("layer", $"expected a whole number, got {JsonText.Kind(v)}");
                    break;
                case "position":
                    def.Position = Vec3(v, "position", allowSingle: false);
                    break;
                case "rotation":
                    def.Rotation = Vec3(v, "rotation", allowSingle: false);
                    break;
                case "scale":
                    def.Scale = Vec3(v, "scale", allowSingle: true);
                    break;
                case "components":
                    // This break leaves only the switch, so the remaining keys of the object are
                    // still read.
                    if (v.ValueKind != JsonValueKind.Array) { Bad("components", "expected an array of components"); break; }
                    int ci = 0;
                    foreach (var c in v.EnumerateArray())
                    {
                        var comp = ParseComponent(file, c, where, ci++);
                        if (comp is not null) def.Components.Add(comp);
                    }
                    break;
                case "children":
                    if (v.ValueKind != JsonValueKind.Array) { Bad("children", "expected an array of objects"); break; }
                    int ki = 0;
                    foreach (var c in v.EnumerateArray())
                    {
                        var child = ParseObject(file, c, where, ki++, topLevel: false);
                        if (child is not null) def.Children.Add(child);
                    }
                    break;
                case "set":
                    set = v;
                    break;
                case "objects":
                    overrides = v;
                    break;
                case "mesh":
                    shape = v;
                    break;
                default:
                    Bad(p.Name, $"unknown key{NearNames.Hint(p.Name, ObjectKeys)}");
                    break;
            }
        }

        if (shape is { } m) AddShape(m);
        if (set is { } s)
        {
            if (def.Prefab is null) Bad("set", "\"set\" overrides fields of a prefab instance; this object has no \"prefab\"");
            else if (s.ValueKind != JsonValueKind.Object) Bad("set", "expected an object: { \"Type\" or \"child/path/Type\": { field: value } }");
            else
                foreach (var p in s.EnumerateObject())
                {
                    // The values stay as raw JSON; whether the type and its fields exist is not
                    // checked at this point.
                    if (p.Value.ValueKind == JsonValueKind.Object) def.Set.Add((p.Name, p.Value));
                    else Bad($"set.{p.Name}", $"expected an object of field values, got {JsonText.Kind(p.Value)}");
                }
        }
        if (overrides is { } o)
        {
            if (def.Prefab is null) Bad("objects", "\"objects\" overrides children of a prefab instance; this object has no \"prefab\"");
            else if (o.ValueKind != JsonValueKind.Object) Bad("objects", "expected an object: { \"child/path\": { \"active\": false, ... } }");
            else
                foreach (var p in o.EnumerateObject())
                {
                    var props = ParseOverride(file, p.Value, where, p.Name);
                    if (props is not null) def.Overrides.Add((p.Name, props));
                }
        }
        return def;

        void Bad(string field, string message) => file.Problems.Add(new ContentProblem(label, where, field, message));

        // "mesh": ["cube", "red"] is short for a mesh filter with that mesh and a renderer with that material,
        // added after the object's own components so their indices stay as written.
        void AddShape(JsonElement m)
        {
            // The order of the tests matters: GetArrayLength and EnumerateArray throw on anything
            // but an array.
            if (m.ValueKind != JsonValueKind.Array || m.GetArrayLength() != 2 || m.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.String))
            {
                Bad("mesh", $"expected [mesh, material], two names such as [\"cube\", \"red\"], got {JsonText.Kind(m)}");
                return;
            }
            var mesh = new ComponentDef { TypeName = "MeshFilter" };
            mesh.Fields.Add(("sharedMesh", m[0]));
            var look = new ComponentDef { TypeName = "MeshRenderer" };
            // The renderer's field takes a list, so the material is wrapped in brackets: "red"
            // becomes ["red"]. GetRawText keeps the quotes and escapes, which makes the result
            // valid JSON, and Clone lets it outlive the document.
            using (var doc = JsonDocument.Parse($"[{m[1].GetRawText()}]")) look.Fields.Add(("sharedMaterials", doc.RootElement.Clone()));
            def.Components.Add(mesh);
            def.Components.Add(look);
        }

        string? Text(JsonElement v, string field)
        {
            if (v.ValueKind == JsonValueKind.String && v.GetString()!.Length > 0) return v.GetString();
            Bad(field, $"expected a non-empty string, got {JsonText.Kind(v)}");
            return null;
        }

        string? Name(JsonElement v, string field)
        {
            var t = Text(v, field);
            // Paths join names with '/', so a name such as "a/b" would read as two steps. It is
            // reported and dropped, leaving the field null.
            if (t is not null && t.Contains('/')) { Bad(field, $"'{t}' contains '/', which separates the names of a path"); return null; }
            return t;
        }

        Vector3? Vec3(JsonElement v, string field, bool allowSingle)
        {
            // One number stands for all three axes, so a scale of 2 gives (2, 2, 2). Only "scale"
            // allows this.
            if (allowSingle && JsonNumbers.TryFloat(v, out float k)) return new Vector3(k, k, k);
            if (JsonNumbers.TryFloats(v, 3, out var f)) return new Vector3(f[0], f[1], f[2]);
            Bad(field, $"expected [x, y, z]{(allowSingle ? " or one number" : "")}, got {JsonText.Kind(v)}");
            return null;
        }
    }

    private static ObjectDef? ParseOverride(FileDef file, JsonElement e, string where, string path)
    {
        var field = $"objects.{path}";
        if (e.ValueKind != JsonValueKind.Object)
        {
            file.Problems.Add(new ContentProblem(file.Label, where, field, $"expected an object of object settings, got {JsonText.Kind(e)}"));
            return null;
        }
        // Checking goes on after a bad key so that each one is reported, but a single bad key
        // discards the whole override.
        bool ok = true;
        foreach (var p in e.EnumerateObject())
        {
            if (OverrideKeys.Contains(p.Name)) continue;
            ok = false;
            file.Problems.Add(new ContentProblem(file.Label, where, $"{field}.{p.Name}",
                $"an object override sets only {string.Join(", ", OverrideKeys)}{NearNames.Hint(p.Name, OverrideKeys)}; fields go under \"set\""));
        }
        // ParseObject can be reused because the remaining keys are all ones it knows, with the
        // same value rules. The override's own "name", or else "#0", ends the path in problems
        // found there.
        return ok ? ParseObject(file, e, where, 0, topLevel: false) : null;
    }

    private static ComponentDef? ParseComponent(FileDef file, JsonElement e, string where, int index)
    {
        // TryGetProperty throws on anything but an object, so the kind is tested first.
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String)
        {
            file.Problems.Add(new ContentProblem(file.Label, where, $"components[{index}]", "a component is an object with a \"type\" string and its field values"));
            return null;
        }
        // The type name is taken as written and not looked up. With { "type": "MeshFilter",
        // "sharedMesh": "cube" } the definition gets that name and one field, "sharedMesh"; fields
        // keep the order of the file.
        var def = new ComponentDef { TypeName = t.GetString()! };
        foreach (var p in e.EnumerateObject())
            if (p.Name != "type") def.Fields.Add((p.Name, p.Value));
        return def;
    }

    /// <summary>
    /// Missing, non-string and empty values all give null, which lets the caller chain fallbacks
    /// with ??. The element must be an object.
    /// </summary>
    private static string? Str(JsonElement e, string key)
        => e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String && v.GetString()!.Length > 0 ? v.GetString() : null;
}
