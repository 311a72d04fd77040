namespace Railshot.Platform.Content;

/// <summary>
/// The content of one engine: reads build.json, registers its scenes with the engine, compiles scene
/// files when they load (parse and every check in the scene's preparation, so a broken file never
/// touches the running game) and keeps the prefab templates that scene values name.
/// </summary>
public sealed class ContentLibrary
{
    private readonly DefCache _cache;
    private readonly Dictionary<string, TemplatePlan> _templatePlans = new(StringComparer.Ordinal);
    private readonly List<string> _templateOrder = new();
    private readonly Dictionary<string, GameObject> _templates = new(StringComparer.Ordinal);
    // Compiled scenes with the parsed files they came from: a restart or a replayed level reuses its plan
    // (compiling a level costs about 50 ms, building it from the plan about 10) until one of those files changes.
    private readonly Dictionary<string, (ScenePlan Plan, FileDef[] Files)> _scenePlans = new(StringComparer.Ordinal);
    private List<FileDef>? _filesRead;
    private BuildList? _build;

    internal ContentLibrary(Engine engine, IContentSource source, ContentTypes? types = null)
        : this(engine, types ?? ContentTypes.Default, new DefCache(source))
    {
    }

    internal ContentLibrary(Engine engine, ContentTypes types, DefCache cache)
    {
        Engine = engine;
        Types = types;
        _cache = cache;
        var applied = engine.Service(static _ => new AppliedSetups());
        foreach (var setup in types.Setups)
            if (applied.Types.Add(setup.GetType())) setup.Setup(engine);
    }

    /// <summary>The engine's library over its content folder (<see cref="Engine.ContentDirectory"/>).</summary>
    public static ContentLibrary Of(Engine engine) => engine.Service(static e => new ContentLibrary(e, new FolderContent(e.ContentDirectory)));

    internal Engine Engine { get; }

    public IContentSource Source => _cache.Source;

    public ContentTypes Types { get; }

    /// <summary>build.json, read once.</summary>
    public BuildList Build => _build ??= BuildList.Read(Source);

    /// <summary>Prefab names: paths under prefabs/ without ".json" ("enemy", "ui/shop").</summary>
    public IEnumerable<string> PrefabNames => Source.List("prefabs").Select(p => p["prefabs/".Length..^".json".Length]);

    /// <summary>
    /// Registers every scene of build.json (build order and playground) with the engine and sets the
    /// build order. A scene whose file is missing still registers; loading it fails with a clear error.
    /// </summary>
    public void RegisterScenes()
    {
        foreach (var name in Build.All) Engine.Scenes.Register(Define(name));
        Engine.Scenes.SetBuildOrder(Build.Scenes);
    }

    /// <summary>A scene from the file scenes/NAME.json.</summary>
    internal SceneDefinition Define(string name)
        => new(name, () => PrepareScene(name), (_, prepared) => ((ScenePlan)prepared!).Build(this, asTemplates: false));

    /// <summary>A prefab's template (outside every scene, never awake), made once per engine; copy it with Instantiate.</summary>
    /// <exception cref="ContentException">The prefab is missing or broken.</exception>
    public GameObject Template(string prefab)
    {
        var problems = new List<ContentProblem>();
        var plan = TemplatePlanFor(prefab, problems, out var error);
        if (plan is null)
        {
            if (error.Length > 0) problems.Add(new ContentProblem(Source.Label(PrefabPath(prefab)), "", "", error));
            throw new ContentException(problems.Distinct().ToList());
        }
        return TemplateOf(plan);
    }

    /// <summary>Parses and checks a scene. Throws <see cref="ContentException"/> listing every problem.</summary>
    internal ScenePlan PrepareScene(string name)
    {
        if (_scenePlans.TryGetValue(name, out var known) && StillCurrent(known.Files)) return known.Plan;
        var problems = new List<ContentProblem>();
        var files = new List<FileDef>();
        _filesRead = files;
        ScenePlan? plan;
        try
        {
            plan = CompileScene(name, problems);
        }
        finally
        {
            _filesRead = null;
        }
        if (plan is null || problems.Count > 0) throw new ContentException(problems.Distinct().ToList());
        _scenePlans[name] = (plan, files.Distinct().ToArray());
        return plan;
    }

    /// <summary>True while every file still parses to the same definition (none changed on disk).</summary>
    private bool StillCurrent(FileDef[] files)
    {
        foreach (var f in files)
            if (!ReferenceEquals(_cache.Get(f.RelativePath, f.IsPrefab), f)) return false;
        return true;
    }

    internal ScenePlan? CompileScene(string name, List<ContentProblem> problems)
    {
        var path = BuildList.ScenePath(name);
        if (!BuildList.IsValidName(name))
        {
            problems.Add(new ContentProblem(name, "", "", "not a scene name (scenes are named by build.json, never by path)"));
            return null;
        }
        var file = _cache.Get(path, prefab: false);
        if (file is null)
        {
            problems.Add(new ContentProblem(Source.Label(path), "", "", $"scene '{name}' has no file"));
            return null;
        }
        _filesRead?.Add(file);
        if (file.SceneName is { } said && said != name)
            problems.Add(new ContentProblem(file.Label, "", "scene", $"the file names itself '{said}' but is the file of scene '{name}'"));
        return PlanCompiler.CompileScene(this, file, problems);
    }

    internal static string PrefabPath(string name) => $"prefabs/{name}.json";

    private static bool IsPrefabName(string name) => name.Split('/').All(BuildList.IsValidName);

    internal FileDef? PrefabDef(string name, out string missing)
    {
        missing = "";
        if (!IsPrefabName(name))
        {
            missing = $"'{name}' is not a prefab name";
            return null;
        }
        var def = _cache.Get(PrefabPath(name), prefab: true);
        if (def is null) missing = $"no prefab named '{name}'{NearNames.Hint(name, PrefabNames)}";
        else _filesRead?.Add(def);
        return def;
    }

    /// <summary>
    /// The compiled template of a prefab, compiled on first use. Null when it is missing (the reason in
    /// <paramref name="error"/>) or broken (its problems added). A template that names itself gets its
    /// own plan while that is still being compiled.
    /// </summary>
    internal TemplatePlan? TemplatePlanFor(string name, List<ContentProblem> problems, out string error)
    {
        error = "";
        if (_templatePlans.TryGetValue(name, out var known))
        {
            _filesRead?.AddRange(known.Files);
            return known;
        }
        // The files of this template are its own, and also count for whatever compile asked for it.
        var outer = _filesRead;
        var files = new List<FileDef>();
        _filesRead = files;
        var file = PrefabDef(name, out error);
        if (file is null)
        {
            _filesRead = outer;
            return null;
        }
        var shell = new TemplatePlan(name);
        _templatePlans[name] = shell;
        int mark = _templateOrder.Count;
        _templateOrder.Add(name);
        int before = problems.Count;
        ScenePlan? plan;
        try
        {
            plan = PlanCompiler.CompilePrefab(this, name, file, problems);
        }
        finally
        {
            _filesRead = outer;
            outer?.AddRange(files);
        }
        shell.Files = files.Distinct().ToArray();
        if (plan is null || problems.Count > before)
        {
            // Templates compiled inside this one may point at it: drop them too.
            foreach (var n in _templateOrder.Skip(mark)) _templatePlans.Remove(n);
            _templateOrder.RemoveRange(mark, _templateOrder.Count - mark);
            return null;
        }
        shell.Plan = plan;
        return shell;
    }

    /// <param name="made">Filled with the objects by node index when the template is built by this call.</param>
    internal GameObject TemplateOf(TemplatePlan template, GameObject[]? made = null)
    {
        if (made is null && _templates.TryGetValue(template.Name, out var known) && known != null) return known;
        var roots = template.Plan!.Build(this, asTemplates: true, r => _templates[template.Name] = r, made);
        return roots[0];
    }

    /// <summary>
    /// Paths of the files a loaded scene was made from: its own file, the prefabs it places and those of every
    /// template this engine keeps (the projectiles and figures its components copy). Null before it compiled.
    /// </summary>
    public IReadOnlyCollection<string>? FilesOf(string scene)
    {
        if (!_scenePlans.TryGetValue(scene, out var known)) return null;
        var paths = new HashSet<string>(known.Files.Select(f => f.RelativePath), StringComparer.Ordinal);
        foreach (var t in _templatePlans.Values)
            foreach (var f in t.Files) paths.Add(f.RelativePath);
        return paths;
    }

    /// <summary>
    /// Forgets every compiled scene, every template and every parsed file, so the next load reads the content
    /// afresh. Objects already made from the old templates keep them.
    /// </summary>
    public void ForgetCompiled()
    {
        _scenePlans.Clear();
        _templatePlans.Clear();
        _templateOrder.Clear();
        _templates.Clear();
        _cache.Clear();
    }

    private sealed class AppliedSetups
    {
        public readonly HashSet<Type> Types = new();
    }
}
