namespace Railshot.Platform.Core;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null,
/// so game code can keep plain references and test them with <c>== null</c>.
/// </summary>
public abstract class EngineObject
{
    private static int _nextId;

    /// <summary>Set as soon as a destroy has been requested (the object may still be around until frame end).</summary>
    internal bool DestroyRequested;

    /// <summary>Set once the object has really gone.</summary>
    internal bool IsDestroyed;

    /// <summary>The earliest time a delayed destroy of this object is due (infinity while none is).</summary>
    internal float DestroyDue = float.PositiveInfinity;

    private string _name = "";

    /// <summary>The object's name; a component's name is its game object's.</summary>
    public virtual string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public int GetInstanceID() => InstanceId;

    internal int InstanceId { get; } = Interlocked.Increment(ref _nextId);

    /// <summary>False once the object is destroyed or its destroy is pending.</summary>
    internal bool IsAlive => !IsDestroyed && !DestroyRequested;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.IsDestroyed;
        bool bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && IsDestroyed;

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys a game object (with its children) or a single component at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj) => Destroy(obj, 0f);

    /// <summary>Destroys after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed) return;
        Engine.Current.Lifecycle.ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys at once. For tools and tests; game code uses <see cref="Destroy(EngineObject?)"/>.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        Engine.Current.Lifecycle.DestroyNow(obj);
    }

    /// <summary>Keeps a root object (and its children) alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        GameObject? go = obj switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (go is null) return;
        Engine.Current.Scenes.MoveToPersistent(go.transform.root.gameObject);
    }

    /// <summary>
    /// Turns a root object into a template: it leaves the scenes, never runs a hook and is only there
    /// to be copied with Instantiate.
    /// </summary>
    public static void MakeTemplate(GameObject root)
    {
        var scenes = Engine.Current.Scenes;
        if (root.transform.parent is not null) root.transform.SetParent(null, true);
        scenes.MoveRoot(root, scenes.TemplateScene);
    }

    /// <summary>True for objects that are templates (or parts of one).</summary>
    internal static bool IsTemplate(GameObject go) => Engine.Current.Scenes.IsTemplate(go);

    /// <summary>Copies a template game object with its children and components.</summary>
    public static GameObject Instantiate(GameObject original) => Cloner.Clone(original, null, null, null, false);

    public static GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays = false)
        => Cloner.Clone(original, parent, null, null, worldPositionStays);

    /// <remarks>A copy stocked ahead (<see cref="CopyStock"/>) is handed out when there is one.</remarks>
    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
        => Cloner.FromStock(original, position, rotation) ?? Cloner.Clone(original, null, position, rotation, true);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : Component
        => Cloner.CloneComponentOwner(original, parent, null, null, worldPositionStays);

    /// <summary>The first live component of a type, in hierarchy order over the loaded scenes.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => Engine.Current.Scenes.FindFirst<T>(includeInactive);

    /// <summary>Every live component of a type, in hierarchy order.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => Engine.Current.Scenes.FindAll<T>(includeInactive).ToArray();

    /// <summary>Every live component of a type, in hierarchy order, into <paramref name="results"/> (cleared first): for a search every frame.</summary>
    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
        => Engine.Current.Scenes.FindAll(results, includeInactive);
}
