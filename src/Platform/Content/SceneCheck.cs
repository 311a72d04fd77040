namespace Railshot.Platform.Content;

/// <summary>
/// A built scene or prefab as a contract sees it: its objects with their bound settings. No hook of
/// any component has run, so a contract checks what the author wrote, not what the game made of it.
/// </summary>
public sealed class SceneCheck
{
    private readonly IReadOnlyDictionary<GameObject, (GameObject Root, string Prefab)> _placements;

    internal SceneCheck(string name, string file, bool isPrefab, int buildIndex, IReadOnlyList<GameObject> roots,
        IReadOnlyDictionary<GameObject, (GameObject Root, string Prefab)>? placements = null)
    {
        Name = name;
        File = file;
        IsPrefab = isPrefab;
        BuildIndex = buildIndex;
        Roots = roots;
        _placements = placements ?? new Dictionary<GameObject, (GameObject, string)>();
    }

    /// <summary>The scene name ("1", "Loading") or the prefab name ("enemy").</summary>
    internal string Name { get; }

    internal string File { get; }

    public bool IsPrefab { get; }

    /// <summary>Position in build.json's build order; -1 for playground scenes and prefabs.</summary>
    internal int BuildIndex { get; }

    internal IReadOnlyList<GameObject> Roots { get; }

    /// <summary>Every object, depth first, inactive ones included.</summary>
    internal IEnumerable<GameObject> Objects
    {
        get
        {
            var stack = new Stack<Transform>();
            for (int i = Roots.Count - 1; i >= 0; i--) stack.Push(Roots[i].transform);
            while (stack.Count > 0)
            {
                var t = stack.Pop();
                yield return t.gameObject;
                for (int i = t.childCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
            }
        }
    }

    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var go in Objects) go.CollectOwn(list);
        return list;
    }

    public T? Find<T>() where T : class
    {
        foreach (var go in Objects)
        {
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>
    /// The root object of the prefab placed in this file that <paramref name="go"/> came from (the
    /// outermost placement when prefabs nest), or null when the file writes the object itself.
    /// </summary>
    public GameObject? PlacedRoot(GameObject go) => _placements.TryGetValue(go, out var p) ? p.Root : null;

    /// <summary>The name of the prefab <see cref="PlacedRoot"/> places, or null.</summary>
    public string? PlacedPrefab(GameObject go) => _placements.TryGetValue(go, out var p) ? p.Prefab : null;

    /// <summary>" (did you mean 'x'?)" for a mistyped name, or an empty string.</summary>
    public static string DidYouMean(string wrong, IEnumerable<string> known) => NearNames.Hint(wrong, known);

    /// <summary>Names from the root down, the way problems print object paths.</summary>
    public static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.transform; t is not null; t = t.parent) names.Add(t.gameObject.name);
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>A problem of the whole scene (something it lacks).</summary>
    public ContentProblem Problem(string field, string message) => new(File, "", field, message);

    /// <summary>A problem at an object.</summary>
    public ContentProblem Problem(GameObject at, string field, string message) => new(File, PathOf(at), field, message);

    public ContentProblem Problem(Component at, string member, string message)
        => Problem(at.gameObject, $"{at.GetType().Name}.{member}", message);
}
