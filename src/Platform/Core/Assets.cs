using System.Collections.Concurrent;

namespace Railshot.Platform.Core;

/// <summary>
/// Named assets (meshes, materials, clips, sprites, controllers, particle presets, templates), as scene
/// data refers to them. Each subsystem registers a resolver for its asset types; lookups are per engine.
/// </summary>
public sealed class Assets
{
    private readonly ConcurrentDictionary<(Type, string), object> _named = new();
    private readonly List<(Type Type, Func<string, object?> Resolve, Func<IEnumerable<string>>? Names)> _resolvers = new();
    // Asked for every asset field a scene file sets; the answer only changes when something is registered.
    private readonly ConcurrentDictionary<Type, bool> _handles = new();

    public static Assets Of(Engine engine) => engine.Service(static _ => new Assets());

    /// <summary>Registers a resolver for every asset of type <typeparamref name="T"/> (and its subclasses asked for as T).</summary>
    internal void AddResolver<T>(Func<string, T?> resolve, Func<IEnumerable<string>>? names = null) where T : class
    {
        _resolvers.Add((typeof(T), n => resolve(n), names));
        _handles.Clear();
    }

    /// <summary>Finds an asset of the given type by name; resolvers run once per name and are cached.</summary>
    internal bool TryGet(Type type, string name, out object asset)
    {
        if (_named.TryGetValue((type, name), out asset!)) return true;
        foreach (var (t, resolve, _) in _resolvers)
        {
            if (!type.IsAssignableFrom(t) && !t.IsAssignableFrom(type)) continue;
            var found = resolve(name);
            if (found is not null && type.IsInstanceOfType(found))
            {
                _named[(type, name)] = found;
                asset = found;
                return true;
            }
        }
        asset = null!;
        return false;
    }

    internal T? Get<T>(string name) where T : class => TryGet(typeof(T), name, out var a) ? (T)a : null;

    /// <summary>Drops what a resolver found for this name, so the next look-up resolves it again (the file changed).</summary>
    public void Forget<T>(string name) where T : class
    {
        foreach (var key in _named.Keys)
            if (key.Item2 == name && typeof(T).IsAssignableFrom(key.Item1) && IsResolved(key.Item1)) _named.TryRemove(key, out _);
    }

    private bool IsResolved(Type type)
    {
        foreach (var (t, _, _) in _resolvers) if (type.IsAssignableFrom(t) || t.IsAssignableFrom(type)) return true;
        return false;
    }

    /// <summary>True when some resolver or registration deals in this type (so a field of it can be bound by name).</summary>
    internal bool Handles(Type type) => _handles.GetOrAdd(type, static (t, self) => self.ComputeHandles(t), this);

    private bool ComputeHandles(Type type)
    {
        foreach (var (t, _, _) in _resolvers) if (type.IsAssignableFrom(t) || t.IsAssignableFrom(type)) return true;
        // Enumerating the dictionary itself takes no locks and copies nothing (its Keys would do both).
        foreach (var entry in _named) if (type.IsAssignableFrom(entry.Key.Item1)) return true;
        return false;
    }

    /// <summary>Names known for a type (for error messages that suggest what exists).</summary>
    internal IEnumerable<string> NamesOf(Type type)
    {
        foreach (var key in _named.Keys) if (type.IsAssignableFrom(key.Item1)) yield return key.Item2;
        foreach (var (t, _, names) in _resolvers)
            if (names is not null && (type.IsAssignableFrom(t) || t.IsAssignableFrom(type)))
                foreach (var n in names()) yield return n;
    }
}
