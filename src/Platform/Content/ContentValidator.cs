using System.Diagnostics;
using Railshot.Platform.Animation;
using Railshot.Platform.Rendering;

namespace Railshot.Platform.Content;

/// <summary>
/// Checks all content: build.json, every scene it lists (and any scene file it does not), every
/// prefab. Each is compiled and built into a throwaway engine, so bindings and references are
/// checked for real, and then the scene contracts run on what was built.
/// </summary>
public static class ContentValidator
{
    /// <summary>
    /// Scenes and Prefabs count what was checked, including those that failed. LargestScene is
    /// null, and the two numbers after it are 0, when no scene could be built.
    /// </summary>
    public sealed record Report(IReadOnlyList<ContentProblem> Problems, int Scenes, int Prefabs, string? LargestScene, int LargestObjectCount, double LargestSceneMs);

    public static Report Check(IContentSource source, ContentTypes? types = null)
    {
        types ??= ContentTypes.Default;
        var previous = Engine.CurrentOrNull;
        var problems = new List<ContentProblem>();
        var cache = new DefCache(source);
        try
        {
            foreach (var clash in types.Clashes) problems.Add(new ContentProblem("(component types)", "", "", clash));
            var build = BuildList.Read(source);
            problems.AddRange(build.Problems);

            var scenes = build.All.ToList();
            foreach (var file in source.List("scenes"))
            {
                var name = file["scenes/".Length..^".json".Length];
                if (build.Contains(name)) continue;
                problems.Add(new ContentProblem(source.Label(file), "", "", $"scene '{name}' is not listed in build.json (add it to \"scenes\" or \"playground\"), so it can never load"));
                if (BuildList.IsValidName(name)) scenes.Add(name);
            }

            CheckAnimators(cache.Source, problems);
            CheckMaterials(cache.Source, problems);
            CheckMeshes(cache.Source, problems);
            // The music: every track file, and the cue file's names against them.
            var tracks = Audio.Music.TrackReader.ReadAll(cache.Source, problems);
            Audio.Music.MusicCueFile.Read(cache.Source, problems).CheckAgainst(tracks, cache.Source, problems);

            (string Name, int Objects)? largest = null;
            foreach (var name in scenes)
            {
                int objects = CheckScene(name, build.Scenes.ToList().IndexOf(name), cache, types, problems);
                if (objects > (largest?.Objects ?? -1)) largest = (name, objects);
            }

            int prefabs = 0;
            foreach (var file in source.List("prefabs"))
            {
                CheckPrefab(file["prefabs/".Length..^".json".Length], cache, types, problems);
                prefabs++;
            }

            double ms = largest is { } l ? TimeLoad(source, types, l.Name) : 0;
            return new Report(problems.Distinct().ToList(), scenes.Count, prefabs, largest?.Name, largest?.Objects ?? 0, ms);
        }
        finally
        {
            previous?.MakeCurrent();
        }
    }

    /// <summary>
    /// What validate says about one scene and everything it can use (its prefabs, the controller and material
    /// files), the way a live reload asks before it replaces the running level. Nothing is cached between calls.
    /// </summary>
    public static IReadOnlyList<ContentProblem> CheckOne(IContentSource source, string scene, ContentTypes? types = null)
    {
        types ??= ContentTypes.Default;
        var previous = Engine.CurrentOrNull;
        var problems = new List<ContentProblem>();
        try
        {
            var cache = new DefCache(source);
            CheckAnimators(source, problems);
            CheckMaterials(source, problems);
            CheckMeshes(source, problems);
            var build = BuildList.Read(source);
            CheckScene(scene, build.Scenes.ToList().IndexOf(scene), cache, types, problems);
            return problems.Distinct().ToList();
        }
        finally
        {
            previous?.MakeCurrent();
        }
    }

    /// <summary>Prints one line per problem and returns 1, or a one-line summary and 0.</summary>
    public static int Run(IContentSource source, TextWriter output, ContentTypes? types = null)
    {
        var report = Check(source, types);
        foreach (var p in report.Problems) output.WriteLine(p);
        if (report.Problems.Count > 0) return 1;
        var largest = report.LargestScene is null ? ""
            : $"; largest scene '{report.LargestScene}' ({report.LargestObjectCount} objects) loads in {report.LargestSceneMs:0.0} ms";
        output.WriteLine($"validate: {Count(report.Scenes, "scene")} and {Count(report.Prefabs, "prefab")}, no problems{largest}");
        return 0;
    }

    private static string Count(int n, string what) => n == 1 ? $"1 {what}" : $"{n} {what}s";

    private static Engine Throwaway() => new(new EngineOptions { CaptureLog = false });

    /// <summary>The number of objects built, or -1 when the scene did not build.</summary>
    private static int CheckScene(string name, int buildIndex, DefCache cache, ContentTypes types, List<ContentProblem> problems)
    {
        using var engine = Throwaway();
        var library = new ContentLibrary(engine, types, cache);
        var label = cache.Source.Label(BuildList.ScenePath(name));
        try
        {
            int before = problems.Count;
            var plan = library.CompileScene(name, problems);
            if (plan is null || problems.Count > before) return -1;
            var made = new GameObject[plan.Nodes.Length];
            var roots = plan.Build(library, asTemplates: true, made: made);
            RunContracts(new SceneCheck(name, label, false, buildIndex, roots, plan.Placements(made)), types, problems);
            return plan.Nodes.Length;
        }
        catch (Exception ex) when (AnimatorFileException.Within(ex) is { } fault)
        {
            // Named once for the controller file, however many scenes use it.
            problems.Add(ProblemOf(fault));
            return -1;
        }
        catch (Exception ex) when (MeshFileException.Within(ex) is { } fault)
        {
            problems.Add(ProblemOf(fault));
            return -1;
        }
        catch (Exception ex)
        {
            problems.Add(new ContentProblem(label, "", "", $"building the scene failed: {ex.GetType().Name}: {ex.Message}"));
            return -1;
        }
    }

    private static void CheckPrefab(string name, DefCache cache, ContentTypes types, List<ContentProblem> problems)
    {
        using var engine = Throwaway();
        var library = new ContentLibrary(engine, types, cache);
        var label = cache.Source.Label(ContentLibrary.PrefabPath(name));
        try
        {
            var template = library.TemplatePlanFor(name, problems, out var error);
            if (template is null)
            {
                if (error.Length > 0) problems.Add(new ContentProblem(label, "", "", error));
                return;
            }
            var made = new GameObject[template.Plan!.Nodes.Length];
            var root = library.TemplateOf(template, made);
            RunContracts(new SceneCheck(name, label, true, -1, new[] { root }, template.Plan.Placements(made)), types, problems);
        }
        catch (Exception ex) when (AnimatorFileException.Within(ex) is { } fault)
        {
            problems.Add(ProblemOf(fault));
        }
        catch (Exception ex) when (MeshFileException.Within(ex) is { } fault)
        {
            problems.Add(ProblemOf(fault));
        }
        catch (Exception ex)
        {
            problems.Add(new ContentProblem(label, "", "", $"building the prefab failed: {ex.GetType().Name}: {ex.Message}"));
        }
    }

    /// <summary>Every controller file under animators/, whether or not a scene uses it yet.</summary>
    private static void CheckAnimators(IContentSource source, List<ContentProblem> problems)
    {
        foreach (var file in source.List("animators"))
        {
            // Only the last part of the path is kept: "animators/doors/slide.json" gives "slide".
            var name = Path.GetFileNameWithoutExtension(file);
            try
            {
                // The parsed controller is thrown away; the call matters only for the
                // AnimatorFileException it may raise.
                AnimatorControllerLoader.FromJson(source.Read(file) ?? "", name, source.Label(file));
            }
            catch (AnimatorFileException fault)
            {
                problems.Add(ProblemOf(fault));
            }
        }
    }

    /// <summary>Every mesh file under assets/, whether or not a scene uses it yet.</summary>
    private static void CheckMeshes(IContentSource source, List<ContentProblem> problems)
    {
        foreach (var file in source.List(MeshFiles.Folder, MeshFiles.Extension))
        {
            try
            {
                ObjReader.Parse(source.Read(file) ?? "", source.Label(file), Path.GetFileNameWithoutExtension(file));
            }
            catch (MeshFileException fault)
            {
                problems.Add(ProblemOf(fault));
            }
        }
    }

    /// <summary>Every material file under Materials/ (loaded by resource path, so no scene names them).</summary>
    private static void CheckMaterials(IContentSource source, List<ContentProblem> problems)
    {
        foreach (var file in source.List("Materials"))
        {
            try
            {
                Rendering.Resources.ParseMaterial(source.Read(file) ?? "", Path.GetFileNameWithoutExtension(file));
            }
            catch (Exception ex) when (ex is System.Text.Json.JsonException or FormatException or InvalidOperationException)
            {
                var message = ex is System.Text.Json.JsonException json ? JsonText.Describe(json) : ex.Message;
                problems.Add(new ContentProblem(source.Label(file), "", "", message));
            }
        }
    }

    private static ContentProblem ProblemOf(AnimatorFileException fault) => new(fault.File, fault.Where, fault.Field, fault.Problem);

    private static ContentProblem ProblemOf(MeshFileException fault) => new(fault.File, $"line {fault.Line}", "", fault.Problem);

    private static void RunContracts(SceneCheck check, ContentTypes types, List<ContentProblem> problems)
    {
        foreach (var contract in types.Contracts)
        {
            try
            {
                // AddRange enumerates inside the try, so a contract written as an iterator is
                // covered too. Problems it yielded before throwing stay in the list, and the next
                // contract still runs.
                problems.AddRange(contract.Check(check));
            }
            catch (Exception ex)
            {
                problems.Add(new ContentProblem(check.File, "", contract.GetType().Name, $"the contract check failed: {ex.GetType().Name}: {ex.Message}"));
            }
        }
    }

    /// <summary>
    /// Parse, check and build of a scene in a fresh engine with nothing cached, best of two runs after a
    /// warm-up. Built as templates, so no game hook runs: this is the loader's own cost.
    /// </summary>
    private static double TimeLoad(IContentSource source, ContentTypes types, string name)
    {
        double best = double.MaxValue;
        for (int run = 0; run < 3; run++)
        {
            using var engine = Throwaway();
            // Takes the source, not the shared cache, so that parsing is part of the measured
            // time.
            var library = new ContentLibrary(engine, source, types);
            var watch = Stopwatch.StartNew();
            var plan = library.CompileScene(name, new List<ContentProblem>());
            if (plan is null) return 0;
            plan.Build(library, asTemplates: true);
            // Run 0 is the warm-up and is ignored: times of 40, 12 and 11 ms give 11.
            if (run > 0) best = Math.Min(best, watch.Elapsed.TotalMilliseconds);
        }
        return best;
    }
}
