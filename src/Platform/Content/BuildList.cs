/*
 * Turns build.json into two lists of scene names and a list of problems, all in one pass through
 * Read, which alone can call the private constructor. A missing file or malformed JSON gives an
 * instance with empty lists instead of an exception, so a caller learns of it from Problems. Valid
 * names are kept even when others in the same file are rejected. ContentLibrary registers the
 * names in All, takes the build order from Scenes, and uses IsValidName and ScenePath again when
 * it compiles a scene.
 */
using System.Text.Json;

namespace Railshot.Platform.Content;

/// <summary>
/// build.json: the scenes in build order (<c>"scenes"</c>, index 0 first) and the playground scenes
/// that may also be loaded by name (<c>"playground"</c>). No other scene can be loaded.
/// </summary>
public sealed class BuildList
{
    internal const string FileName = "build.json";

    private BuildList(List<string> scenes, List<string> playground, List<ContentProblem> problems)
    {
        Scenes = scenes;
        Playground = playground;
        Problems = problems;
    }

    public IReadOnlyList<string> Scenes { get; }

    internal IReadOnlyList<string> Playground { get; }

    /// <summary>What is wrong with build.json itself (missing, malformed, a bad or repeated name).</summary>
    public IReadOnlyList<ContentProblem> Problems { get; }

    /// <summary>Build scenes first, then playground scenes.</summary>
    public IEnumerable<string> All => Scenes.Concat(Playground);

    /// <summary>
    /// Ordinal comparison makes case count: with "Dock" listed, "dock" is not found.
    /// </summary>
    public bool Contains(string name) => Scenes.Contains(name, StringComparer.Ordinal) || Playground.Contains(name, StringComparer.Ordinal);

    /// <summary>
    /// Does no checking of its own; ContentLibrary tests the name with IsValidName before it reads
    /// the file at this path.
    /// </summary>
    public static string ScenePath(string name) => $"scenes/{name}.json";

    /// <summary>A scene name is a plain file name: letters, digits, spaces, '_', '-' and '.', never a path.</summary>
    internal static bool IsValidName(string name)
        => name.Length is > 0 and <= 64 && name[0] != '.' && name.Trim() == name
           && name.All(c => char.IsLetterOrDigit(c) || c is ' ' or '_' or '-' or '.');

    public static BuildList Read(IContentSource source)
    {
        var scenes = new List<string>();
        var playground = new List<string>();
        var problems = new List<ContentProblem>();
        var label = source.Label(FileName);
        var text = source.Read(FileName);
        if (text is null)
        {
            problems.Add(new ContentProblem(label, "", "", "there is no build.json; it lists the scenes in build order"));
            return new BuildList(scenes, playground, problems);
        }
        try
        {
            using var doc = JsonDocument.Parse(text, JsonText.Options);
            // EnumerateObject throws InvalidOperationException on any other kind of root, which
            // the catch below would not take. Throwing JsonException here reports a wrong root the
            // same way as a syntax error, before any name is read.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("the file must hold an object with \"scenes\" and optionally \"playground\"");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "scenes": ReadNames(p.Value, "scenes", scenes); break;
                    case "playground": ReadNames(p.Value, "playground", playground); break;
                    default:
                        problems.Add(new ContentProblem(label, "", p.Name, $"unknown key{NearNames.Hint(p.Name, new[] { "scenes", "playground" })}"));
                        break;
                }
            }
        }
        catch (JsonException ex)
        {
            problems.Add(new ContentProblem(label, "", "", JsonText.Describe(ex)));
        }
        return new BuildList(scenes, playground, problems);

        void ReadNames(JsonElement list, string key, List<string> into)
        {
            if (list.ValueKind != JsonValueKind.Array)
            {
                problems.Add(new ContentProblem(label, "", key, "expected an array of scene names"));
                return;
            }
            // Counts rejected entries too, so a problem points at the place in the file, not the
            // build index: ["a", "x/y", "b"] reports scenes[1], yet "b" ends up at build index 1.
            int i = 0;
            foreach (var e in list.EnumerateArray())
            {
                var field = $"{key}[{i++}]";
                // The kind is tested first because GetString throws on numbers, objects and the
                // like. The repeat check below covers both lists, so a name stays in whichever
                // array comes first in the file.
                if (e.ValueKind != JsonValueKind.String || !IsValidName(e.GetString()!))
                    problems.Add(new ContentProblem(label, "", field, $"{e.GetRawText()} is not a scene name (a plain file name, no folders)"));
                else if (scenes.Contains(e.GetString()!) || playground.Contains(e.GetString()!))
                    problems.Add(new ContentProblem(label, "", field, $"scene '{e.GetString()}' is listed twice"));
                else into.Add(e.GetString()!);
            }
        }
    }
}
