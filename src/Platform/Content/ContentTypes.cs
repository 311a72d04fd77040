using System.Reflection;

namespace Railshot.Platform.Content;

/// <summary>
/// What scene data can name: every concrete component type of the engine and game assemblies by its
/// simple class name, plus the scene contracts and content set-ups those assemblies declare. Found once
/// by reflection; <see cref="With"/> makes a copy with more (tests add their own fixture types).
/// </summary>
public sealed class ContentTypes
{
    private static readonly List<Assembly> HostAssemblies = new();
    private static Lazy<ContentTypes> _defaultTypes = new(() => Scan(DefaultAssemblies()));

    private readonly Dictionary<string, Type> _byName;
    private readonly Dictionary<string, List<Type>> _clashes;
    private readonly List<Type> _all;

    private ContentTypes(List<Type> components, List<ISceneContract> contracts, List<IContentSetup> setups)
    {
        _all = components;
        _byName = new Dictionary<string, Type>(StringComparer.Ordinal);
        _clashes = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var t in components)
        {
            if (t.FullName is { } full) _byName.TryAdd(full, t);
            if (_clashes.TryGetValue(t.Name, out var clash)) { clash.Add(t); continue; }
            if (_byName.TryGetValue(t.Name, out var other) && other != t)
            {
                _clashes[t.Name] = new List<Type> { other, t };
                _byName.Remove(t.Name);
                continue;
            }
            _byName[t.Name] = t;
        }
        Contracts = contracts;
        Setups = setups;
    }

    /// <summary>The engine's own types and those of the assemblies the host program handed over.</summary>
    internal static ContentTypes Default => _defaultTypes.Value;

    /// <summary>
    /// The host program names the assemblies whose components its scenes may use (the app passes the
    /// game's, a test project its own); the engine itself knows none of them. Call it before the first
    /// scene loads; a later call rebuilds the table.
    /// </summary>
    public static void UseComponentAssemblies(params Assembly[] assemblies)
    {
        lock (HostAssemblies)
        {
            var added = false;
            foreach (var a in assemblies)
            {
                if (HostAssemblies.Contains(a)) continue;
                HostAssemblies.Add(a);
                added = true;
            }
            if (added) _defaultTypes = new Lazy<ContentTypes>(() => Scan(DefaultAssemblies()));
        }
    }

    internal IReadOnlyList<ISceneContract> Contracts { get; }

    internal IReadOnlyList<IContentSetup> Setups { get; }

    /// <summary>Simple names that two component types share: such a name cannot be used until one is renamed.</summary>
    internal IEnumerable<string> Clashes =>
        _clashes.Select(c => $"component type name '{c.Key}' is ambiguous: {string.Join(" and ", c.Value.Select(t => t.FullName))}");

    /// <summary>A copy that also knows these types: components, <see cref="ISceneContract"/> or <see cref="IContentSetup"/> implementations.</summary>
    internal ContentTypes With(params Type[] types)
    {
        var components = new List<Type>(_all);
        var contracts = new List<ISceneContract>(Contracts);
        var setups = new List<IContentSetup>(Setups);
        foreach (var t in types) Classify(t, components, contracts, setups, includeHidden: true);
        return new ContentTypes(components, contracts, setups);
    }

    /// <summary>A copy with one more contract check.</summary>
    internal ContentTypes WithContract(ISceneContract contract)
        => new(new List<Type>(_all), new List<ISceneContract>(Contracts) { contract }, new List<IContentSetup>(Setups));

    /// <summary>The component type for a name (simple or full), or an error that says why not.</summary>
    internal bool TryResolve(string name, out Type type, out string error)
    {
        error = "";
        if (_byName.TryGetValue(name, out type!)) return true;
        if (_clashes.TryGetValue(name, out var clash))
        {
            error = $"component type name '{name}' is ambiguous: {string.Join(" and ", clash.Select(t => t.FullName))}; use the full name";
            return false;
        }
        error = name == nameof(Transform)
            ? "Transform is not listed as a component; set the object's position, rotation and scale"
            : $"unknown component type '{name}'{NearNames.Hint(name, _all.Select(t => t.Name))}";
        return false;
    }

    private static IEnumerable<Assembly> DefaultAssemblies()
    {
        var seen = new HashSet<Assembly> { typeof(Component).Assembly };
        lock (HostAssemblies) seen.UnionWith(HostAssemblies);
        return seen.OrderBy(a => a.GetName().Name, StringComparer.Ordinal);
    }

    private static ContentTypes Scan(IEnumerable<Assembly> assemblies)
    {
        var components = new List<Type>();
        var contracts = new List<ISceneContract>();
        var setups = new List<IContentSetup>();
        foreach (var a in assemblies)
        {
            Type?[] types;
            try
            {
                types = a.GetTypes();
            }
            catch (ReflectionTypeLoadException ex)
            {
                types = ex.Types;
            }
            foreach (var t in types.OfType<Type>().OrderBy(t => t.FullName, StringComparer.Ordinal))
                Classify(t, components, contracts, setups, includeHidden: false);
        }
        return new ContentTypes(components, contracts, setups);
    }

    private static void Classify(Type t, List<Type> components, List<ISceneContract> contracts, List<IContentSetup> setups, bool includeHidden)
    {
        if (t.IsAbstract || t.IsInterface || t.ContainsGenericParameters) return;
        if (!includeHidden && t.IsNested && !t.IsNestedPublic) return;
        if (typeof(Component).IsAssignableFrom(t))
        {
            if (t != typeof(Transform) && !components.Contains(t)) components.Add(t);
            return;
        }
        bool isContract = typeof(ISceneContract).IsAssignableFrom(t) && t != typeof(DelegateContract);
        bool isSetup = typeof(IContentSetup).IsAssignableFrom(t);
        if (!isContract && !isSetup) return;
        if (t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null) return;
        var made = Activator.CreateInstance(t, nonPublic: true)!;
        if (isContract && !contracts.Any(c => c.GetType() == t)) contracts.Add((ISceneContract)made);
        if (isSetup && !setups.Any(s => s.GetType() == t)) setups.Add((IContentSetup)made);
    }

    private sealed class DelegateContract(Func<SceneCheck, IEnumerable<ContentProblem>> check) : ISceneContract
    {
        public IEnumerable<ContentProblem> Check(SceneCheck scene) => check(scene);
    }
}
