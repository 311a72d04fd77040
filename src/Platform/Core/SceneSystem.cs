namespace Railshot.Platform.Core;

/// <summary>Keeps the registry of scenes, the loaded scenes, their roots and the pending loads.</summary>
public sealed class SceneSystem
{
    internal const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly Engine _engine;
    private readonly Dictionary<string, SceneDefinition> _registry = new(StringComparer.Ordinal);
    private readonly List<string> _buildOrder = new();
    private readonly List<AsyncOperation> _pending = new();
    private readonly Scene _persistent;
    private readonly Scene _templates;
    private Scene _active;
    private Scene? _building;
    /// <summary>
    /// Next index for a loaded scene whose name is not in the build order; it counts up with each
    /// such load.
    /// </summary>
    private int _nextIndex = 1000;

    internal readonly List<Scene> Loaded = new();

    internal SceneSystem(Engine engine)
    {
        _engine = engine;
        // Neither of these two joins Loaded, so a Single load, which unloads what Loaded holds,
        // leaves their roots alone.
        _persistent = new Scene(PersistentSceneName, -1) { isLoaded = true };
        _templates = new Scene("Templates", -1) { isLoaded = true };
        // An active scene exists from the start, so new roots have a home before any load.
        _active = new Scene("Untitled", -1) { isLoaded = true };
        Loaded.Add(_active);
    }

    public IReadOnlyList<string> BuildOrder => _buildOrder;

    public bool IsRegistered(string name) => _registry.ContainsKey(name);

    /// <summary>
    /// A later definition replaces an earlier one of the same name; loads already requested keep
    /// the definition they resolved.
    /// </summary>
    public void Register(SceneDefinition def) => _registry[def.Name] = def;

    /// <summary>Sets the build order: index i loads the i-th name.</summary>
    internal void SetBuildOrder(IEnumerable<string> names)
    {
        _buildOrder.Clear();
        _buildOrder.AddRange(names);
    }

    internal string NameOf(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildOrder.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene has build index {buildIndex} (the build lists {_buildOrder.Count}).");
        return _buildOrder[buildIndex];
    }

    public Scene GetActiveScene() => _active;

    internal bool SetActiveScene(Scene scene)
    {
        if (!scene.isLoaded || !Loaded.Contains(scene)) return false;
        _active = scene;
        return true;
    }

    internal Scene PersistentScene => _persistent;

    /// <summary>The scene whose objects are being created by a load; their created hooks wait for the whole scene.</summary>
    internal Scene? BuildingScene => _building;

    /// <summary>Loaded scenes plus the survivors' scene, in the order searches walk them.</summary>
    internal SceneWalk SearchOrder => new(Loaded, _persistent);

    /// <summary>The walk of <see cref="SearchOrder"/> as a struct: searches run every frame and must not allocate.</summary>
    internal readonly struct SceneWalk(List<Scene> loaded, Scene persistent)
    {
        public Enumerator GetEnumerator() => new(loaded, persistent);

        public struct Enumerator(List<Scene> loaded, Scene persistent)
        {
            private int _index = -1;

            public readonly Scene Current => _index < loaded.Count ? loaded[_index] : persistent;

            public bool MoveNext() => ++_index <= loaded.Count;
        }
    }

    // ---- roots -------------------------------------------------------------------------------

    internal void AdoptNewRoot(GameObject go)
    {
        var scene = _building ?? _active;
        go.RootScene = scene;
        scene.Roots.Add(go);
    }

    /// <summary>A copy waiting among the templates joins the scene a new object would join.</summary>
    internal void AdoptStocked(GameObject go)
    {
        DetachRoot(go);
        AdoptNewRoot(go);
    }

    internal void DetachRoot(GameObject go)
    {
        go.RootScene?.Roots.Remove(go);
        go.RootScene = null;
    }

    internal void AttachRoot(GameObject go, Scene? preferred)
    {
        // A preferred scene that is null or has been unloaded gives way to the active one.
        var scene = preferred is { isLoaded: true } ? preferred : _active;
        go.RootScene = scene;
        scene.Roots.Add(go);
    }

    internal void MoveRoot(GameObject go, Scene scene)
    {
        // Root lists hold only parentless objects, so a child is left where it is, without an
        // error.
        if (go.transform.parent is not null) return;
        DetachRoot(go);
        go.RootScene = scene;
        scene.Roots.Add(go);
    }

    internal void MoveToPersistent(GameObject root) => MoveRoot(root, _persistent);

    /// <summary>
    /// Objects kept as templates to copy (prefabs named by scene data): outside every scene, never
    /// awake, never found by searches. <see cref="EngineObject.Instantiate(GameObject)"/> copies them into the scene.
    /// </summary>
    internal Scene TemplateScene => _templates;

    /// <summary>
    /// The scene is read from the topmost object, so a child at any depth of a template counts too.
    /// </summary>
    internal bool IsTemplate(GameObject go) => ReferenceEquals(go.transform.root.gameObject.RootScene, _templates);

    // ---- loading -----------------------------------------------------------------------------

    private SceneDefinition Resolve(string name)
    {
        if (!_registry.TryGetValue(name, out var def))
            throw new ArgumentException($"Scene '{name}' is not in the build and cannot be loaded.");
        return def;
    }

    /// <summary>Loads at the end of the current frame (at once when no frame is running).</summary>
    internal void LoadScene(string name, LoadSceneMode mode)
    {
        var op = LoadSceneAsync(name, mode);
        op.allowSceneActivation = true;
        op.IsPrepared = false;
        // int.MinValue marks the load for AdvanceLoads, which then prepares and completes it in a
        // single pass.
        if (!_engine.InFrame) Complete(op);
        else op.StartFrame = int.MinValue;
    }

    /// <summary>
    /// An unknown name throws here and nothing is queued; later failures are stored on the
    /// operation instead.
    /// </summary>
    internal AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode)
    {
        var op = new AsyncOperation(name) { Mode = mode, Definition = Resolve(name), StartFrame = _engine.Clock.frameCount };
        _pending.Add(op);
        return op;
    }

    /// <summary>Loads a scene at once, outside the frame loop (start-up, tools and tests).</summary>
    public Scene LoadNow(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = LoadSceneAsync(name, mode);
        Complete(op);
        // Complete stores a failure rather than throwing it, so it is raised here for the waiting
        // caller.
        if (op.Failure is not null) throw new InvalidOperationException(op.Failure.Message, op.Failure);
        return op.Scene!;
    }

    /// <summary>End of frame: pending loads prepare (one frame after they were asked for) and activate when allowed.</summary>
    internal void AdvanceLoads()
    {
        if (_promoteIn > 0 && --_promoteIn == 0)
        {
            // Two frames after a switch (the level built, its stocks made): the new level is all young objects.
            // Moving them to the old generation now, while the start screen stands still, spares the fights the
            // young collection that would do it. In two steps, two frames apart, each about half as long as one
            // that did both: the youngest objects to the middle generation, then the middle one to the old.
            GC.Collect(0, GCCollectionMode.Forced, blocking: true);
            _promoteOldIn = 2;
        }
        else if (_promoteOldIn > 0 && --_promoteOldIn == 0)
        {
            GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        }
        if (_collectIn > 0 && --_collectIn == 0)
        {
            // A few frames after a switch the old scene's objects are dead: a background full collection sweeps them
            // away while the new level waits on its start screen, so memory stays flat from level to level.
            GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        }
        if (_pending.Count == 0) return;
        foreach (var op in _pending.ToArray())
        {
            if (op.isDone) { _pending.Remove(op); continue; }
            if (op.StartFrame == int.MinValue)
            {
                Complete(op);
                continue;
            }
            if (!op.IsPrepared)
            {
                if (!Prepare(op)) continue;
                op.progress = 0.9f;
                continue;
            }
            if (op.allowSceneActivation) Complete(op);
        }
    }

    private bool Prepare(AsyncOperation op)
    {
        try
        {
            op.Prepared = op.Definition!.Prepare();
            op.IsPrepared = true;
            return true;
        }
        catch (Exception ex)
        {
            Fail(op, ex);
            return false;
        }
    }

    /// <summary>
    /// The failure and isDone are set before RaiseCompleted, so listeners see a finished operation
    /// and its cause.
    /// </summary>
    private void Fail(AsyncOperation op, Exception ex)
    {
        op.Failure = ex;
        op.isDone = true;
        _pending.Remove(op);
        Log.Info($"Scene '{op.SceneName}' failed to load: {ex.Message}");
        _engine.CountException(ex);
        op.RaiseCompleted();
    }

    private void Complete(AsyncOperation op)
    {
        _pending.Remove(op);
        if (!op.IsPrepared && !Prepare(op)) return;

        if (op.Mode == LoadSceneMode.Single)
        {
            foreach (var s in Loaded.ToArray()) UnloadNow(s);
        }

        int index = _buildOrder.IndexOf(op.SceneName);
        var scene = new Scene(op.SceneName, index >= 0 ? index : _nextIndex++);
        var previousBuilding = _building;
        _building = scene;
        try
        {
            op.Definition!.Build(scene, op.Prepared);
        }
        catch (Exception ex)
        {
            _building = previousBuilding;
            _engine.Lifecycle.DestroyRoots(scene.Roots);
            if (op.Mode == LoadSceneMode.Single && Loaded.Count == 0)
            {
                var empty = new Scene("Untitled", -1) { isLoaded = true };
                Loaded.Add(empty);
                _active = empty;
            }
            Fail(op, ex);
            return;
        }
        finally
        {
            _building = previousBuilding;
        }

        scene.isLoaded = true;
        Loaded.Add(scene);
        if (op.Mode == LoadSceneMode.Single || Loaded.Count == 1) _active = scene;
        op.Scene = scene;
        op.progress = 1f;
        op.isDone = true;
        _engine.Lifecycle.AwakenScene(scene);
        op.RaiseCompleted();
        // A level added under the loading screen is promoted there, behind its fade.
        if (_engine.InFrame) _promoteIn = 3;
        if (op.Mode == LoadSceneMode.Single) _collectIn = 7;
    }

    // Frames until the collection that follows a scene switch; 0 when none is due.
    private int _collectIn;

    // Frames until the young collections that promote a freshly switched level; 0 when none is due.
    private int _promoteIn;
    private int _promoteOldIn;

    internal void Unload(Scene scene)
    {
        if (!Loaded.Contains(scene)) return;
        UnloadNow(scene);
        // Loaded must not stay empty, since the next step may take its first entry as the active
        // scene.
        if (Loaded.Count == 0)
        {
            var empty = new Scene("Untitled", -1) { isLoaded = true };
            Loaded.Add(empty);
        }
        if (ReferenceEquals(_active, scene)) _active = Loaded[0];
    }

    /// <summary>
    /// Does not touch _active, so the caller has to point it at a loaded scene afterwards.
    /// </summary>
    private void UnloadNow(Scene scene)
    {
        _engine.Lifecycle.DestroyRoots(scene.Roots);
        scene.Roots.Clear();
        scene.isLoaded = false;
        Loaded.Remove(scene);
    }

    /// <summary>
    /// Hands over the roots in order, behind those already in the destination; objects are neither
    /// destroyed nor woken again. Merging a scene with itself, or with an unloaded one, does
    /// nothing.
    /// </summary>
    internal void MergeScenes(Scene source, Scene destination)
    {
        if (ReferenceEquals(source, destination) || !source.isLoaded || !destination.isLoaded) return;
        foreach (var root in source.Roots.ToArray())
        {
            root.RootScene = destination;
            destination.Roots.Add(root);
        }
        source.Roots.Clear();
        source.isLoaded = false;
        Loaded.Remove(source);
        if (ReferenceEquals(_active, source)) _active = destination;
    }

    // ---- searches ----------------------------------------------------------------------------

    internal T? FindFirst<T>(bool includeInactive) where T : class
    {
        // Goes depth first, each parent before its children, and stops at the first hit.
        foreach (var s in SearchOrder)
            foreach (var r in s.Roots)
            {
                var hit = FirstIn<T>(r, includeInactive);
                if (hit is not null) return hit;
            }
        return null;
    }

    private static T? FirstIn<T>(GameObject go, bool includeInactive) where T : class
    {
        // An inactive object cuts off its whole subtree, so activeSelf is enough: the walk gets
        // here only through active parents.
        if (go.IsDestroyed || !includeInactive && !go.activeSelf) return null;
        // T may be an interface. Disabled behaviours are passed over unless inactive objects are
        // wanted; components that are not behaviours have no such switch.
        foreach (var c in go.Components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c is not Behaviour { enabled: false })) return t;
        foreach (var child in go.transform.Children)
        {
            var hit = FirstIn<T>(child.gameObject, includeInactive);
            if (hit is not null) return hit;
        }
        return null;
    }

    internal List<T> FindAll<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    internal void FindAll<T>(List<T> list, bool includeInactive) where T : class
    {
        list.Clear();
        foreach (var s in SearchOrder)
            foreach (var r in s.Roots)
                if (!r.IsDestroyed) r.CollectInChildren(list, includeInactive);
        if (!includeInactive) list.RemoveAll(static x => x is Behaviour { enabled: false });
    }

    internal GameObject? FindByName(string name)
    {
        if (name.Contains('/'))
        {
            // For "/A/B/C" the root name is "A", and "B/C" goes to the root's transform as one
            // path.
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var s in SearchOrder)
                foreach (var r in s.Roots)
                    if (r.name == parts[0] && r.activeInHierarchy)
                    {
                        // When several roots share the name, each is tried until one has an active
                        // object at that path.
                        var t = r.transform.Find(parts[1]);
                        if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
                    }
            return null;
        }
        foreach (var s in SearchOrder)
            foreach (var r in s.Roots)
            {
                // Without a slash, an active object at any depth can match, not just a root.
                var hit = FindActive(r, go => go.name == name);
                if (hit is not null) return hit;
            }
        return null;
    }

    internal GameObject? FindByTag(string tag)
    {
        foreach (var s in SearchOrder)
            foreach (var r in s.Roots)
            {
                var hit = FindActiveTagged(r, tag);
                if (hit is not null) return hit;
            }
        return null;
    }

    // The tag search without a closure: runners look up the camera as they wake, in the fight.
    private static GameObject? FindActiveTagged(GameObject go, string tag)
    {
        if (!go.activeSelf || go.IsDestroyed) return null;
        if (go.CompareTag(tag)) return go;
        foreach (var c in go.transform.Children)
        {
            var hit = FindActiveTagged(c.gameObject, tag);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>
    /// Returns a new list, parents before their children, and an empty one when nothing matches.
    /// </summary>
    internal List<GameObject> FindAllByTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var s in SearchOrder)
            foreach (var r in s.Roots) CollectActive(r, tag, list);
        return list;
    }

    private static GameObject? FindActive(GameObject go, Func<GameObject, bool> match)
    {
        if (!go.activeSelf || go.IsDestroyed) return null;
        // Tested before the children, so an ancestor wins over its descendants.
        if (match(go)) return go;
        foreach (var c in go.transform.Children)
        {
            var hit = FindActive(c.gameObject, match);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static void CollectActive(GameObject go, string tag, List<GameObject> into)
    {
        if (!go.activeSelf || go.IsDestroyed) return;
        // The walk goes on below a match, so tagged children of a tagged parent are listed too.
        if (go.CompareTag(tag)) into.Add(go);
        foreach (var c in go.transform.Children) CollectActive(c.gameObject, tag, into);
    }
}
