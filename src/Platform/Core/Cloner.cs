using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Railshot.Platform.Core;

/// <summary>
/// Copies a template tree. Components are made fresh (their field defaults apply) and their
/// settings are copied: public fields and fields marked <see cref="SceneValueAttribute"/>.
/// References that point inside the copied tree are redirected to the copy.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static T CloneComponentOwner<T>(T original, Transform? parent, Vector3? pos, Quaternion? rot, bool stays) where T : Component
    {
        var copy = Clone(original.gameObject, parent, pos, rot, stays);
        int index = IndexOf(original);
        return (T)copy.Components[index];
    }

    private static int IndexOf(Component c)
    {
        var list = c.gameObject.Components;
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], c)) return i;
        return 0;
    }

    public static GameObject Clone(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays)
    {
        if (original.IsDestroyed) throw new ArgumentException("Cannot copy a destroyed object.");
        var engine = Engine.Current;
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);

        var root = new GameObject(original.name + "(Clone)", original.Components.Count + 1);
        engine.Lifecycle.HoldAwake(root);
        try
        {
            CopyAll(original, root, map);

            var t = root.transform;
            if (parent is not null)
            {
                if (position is { } p)
                {
                    t.SetParent(parent, false);
                    t.position = p;
                    t.rotation = rotation ?? Quaternion.Identity;
                }
                else if (worldPositionStays)
                {
                    t.position = original.transform.position;
                    t.rotation = original.transform.rotation;
                    t.SetParent(parent, true);
                }
                else
                {
                    t.SetParent(parent, false);
                }
            }
            else if (position is { } p)
            {
                t.position = p;
                t.rotation = rotation ?? Quaternion.Identity;
            }
            else
            {
                // A root copy keeps the template's world placement.
                t.localPosition = original.transform.position;
                t.localRotation = original.transform.rotation;
                t.localScale = original.transform.lossyScale;
            }
        }
        finally
        {
            engine.Lifecycle.ReleaseAwake(root, true);
        }
        return root;
    }

    private static void CopyAll(GameObject original, GameObject root, Dictionary<EngineObject, EngineObject> map)
    {
        CopyTree(original, root, map);
        foreach (var (src, dst) in map)
            if (src is Component sc && dst is Component dc && sc is not Transform) CopyFields(sc, dc, map);
    }

    /// <summary>A copy made ahead for <see cref="CopyStock"/>: built like any other, then kept among the templates, not woken.</summary>
    public static GameObject CloneToStock(GameObject original)
    {
        var engine = Engine.Current;
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var root = new GameObject(original.name + "(Clone)", original.Components.Count + 1);
        engine.Lifecycle.HoldAwake(root);
        try
        {
            CopyAll(original, root, map);
            engine.Scenes.MoveRoot(root, engine.Scenes.TemplateScene);
            foreach (var copy in map.Values)
                if (copy is IStockReady ready) ready.ReadyInStock();
        }
        finally
        {
            engine.Lifecycle.ReleaseAwake(root, false);
        }
        return root;
    }

    /// <summary>
    /// A stocked copy of <paramref name="original"/> placed at a point and woken, as <see cref="Clone"/> would have
    /// made it there; null when the stock has none.
    /// </summary>
    public static GameObject? FromStock(GameObject original, Vector3 position, Quaternion rotation)
    {
        if (original.IsDestroyed) return null;
        var engine = Engine.Current;
        var copy = CopyStock.Of(engine).Take(original);
        if (copy is null) return null;
        engine.Lifecycle.HoldAwake(copy);
        try
        {
            engine.Scenes.AdoptStocked(copy);
            var t = copy.transform;
            t.position = position;
            t.rotation = rotation;
        }
        finally
        {
            engine.Lifecycle.ReleaseAwake(copy, true);
        }
        return copy;
    }

    private static void CopyTree(GameObject src, GameObject dst, Dictionary<EngineObject, EngineObject> map)
    {
        map[src] = dst;
        map[src.transform] = dst.transform;
        dst.tag = src.tag;
        dst.layer = src.layer;
        if (!src.activeSelf) dst.SetActive(false);
        dst.transform.localPosition = src.transform.localPosition;
        dst.transform.localRotation = src.transform.localRotation;
        dst.transform.localScale = src.transform.localScale;

        foreach (var c in src.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            map[c] = copy;
            if (c is Behaviour sb && copy is Behaviour db) db.enabled = sb.enabled;
            dst.AttachComponent(copy);
        }
        foreach (var child in src.transform.Children)
        {
            if (child.gameObject.IsDestroyed) continue;
            var childCopy = new GameObject(child.name, child.gameObject.Components.Count + 1);
            childCopy.transform.SetParent(dst.transform, false);
            CopyTree(child.gameObject, childCopy, map);
        }
    }

    /// <summary>
    /// Walks from the type up to the engine's base types, level by level with DeclaredOnly, because
    /// reflection does not return a base class's private fields from a derived type. The result is
    /// cached per type.
    /// </summary>
    internal static FieldInfo[] SettingsFields(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var x = t; x is not null && x != typeof(Component) && x != typeof(Behaviour) && x != typeof(EngineObject); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                // Public fields are in unless marked NonSerialized; all others are out unless
                // marked SceneValue.
                if (f.IsPublic ? f.IsDefined(typeof(NonSerializedAttribute)) : !f.IsDefined(typeof(SceneValueAttribute))) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });

    private static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        CopierOf(src.GetType())(src, dst, map);
        if (src is ICopyable copyable) copyable.CopyTo(dst, Remap(map));
    }

    private delegate void FieldCopier(Component src, Component dst, Dictionary<EngineObject, EngineObject> map);

    private static readonly ConcurrentDictionary<Type, FieldCopier> Copiers = new();

    private static readonly MethodInfo CopyValueMethod =
        typeof(Cloner).GetMethod(nameof(CopyValue), BindingFlags.Static | BindingFlags.NonPublic)!;

    /// <summary>
    /// The settings copy of a component type, compiled once: through reflection every number and flag of every
    /// component was boxed on its way across, half of what a projectile's copy allocated. Plain values (numbers,
    /// vectors, strings) go straight across; everything else goes through <see cref="CopyValue"/> as before.
    /// </summary>
    private static FieldCopier CopierOf(Type type) => Copiers.GetOrAdd(type, static t =>
    {
        var src = Expression.Parameter(typeof(Component), "src");
        var dst = Expression.Parameter(typeof(Component), "dst");
        var map = Expression.Parameter(typeof(Dictionary<EngineObject, EngineObject>), "map");
        var from = Expression.Variable(t, "from");
        var to = Expression.Variable(t, "to");
        var body = new List<Expression> { Expression.Assign(from, Expression.Convert(src, t)), Expression.Assign(to, Expression.Convert(dst, t)) };
        foreach (var f in SettingsFields(t))
        {
            Expression value = Expression.Field(from, f);
            if (!CopiesAsIs(f.FieldType))
                value = Expression.Convert(Expression.Call(CopyValueMethod, Expression.Convert(value, typeof(object)), map), f.FieldType);
            body.Add(Expression.Assign(Expression.Field(to, f), value));
        }
        body.Add(Expression.Empty());
        return Expression.Lambda<FieldCopier>(Expression.Block([from, to], body), src, dst, map).Compile();
    });

    private delegate object RecordCopier(object source, Dictionary<EngineObject, EngineObject> map);

    private static readonly ConcurrentDictionary<Type, RecordCopier?> RecordCopiers = new();

    /// <summary>
    /// The copy of a plain settings record (serializable, with a constructor without arguments), compiled once:
    /// field by field so copies do not share state. Null for any other type, which copies share.
    /// </summary>
    private static RecordCopier? RecordCopierOf(Type type) => RecordCopiers.GetOrAdd(type, static t =>
    {
        if (!t.IsDefined(typeof(SerializableAttribute), false) || t.GetConstructor(Type.EmptyTypes) is not { } make) return null;
        var source = Expression.Parameter(typeof(object), "source");
        var map = Expression.Parameter(typeof(Dictionary<EngineObject, EngineObject>), "map");
        var from = Expression.Variable(t, "from");
        var to = Expression.Variable(t, "to");
        var body = new List<Expression> { Expression.Assign(from, Expression.Convert(source, t)), Expression.Assign(to, Expression.New(make)) };
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (f.IsInitOnly) continue;
            Expression value = Expression.Field(from, f);
            if (!CopiesAsIs(f.FieldType))
                value = Expression.Convert(Expression.Call(CopyValueMethod, Expression.Convert(value, typeof(object)), map), f.FieldType);
            body.Add(Expression.Assign(Expression.Field(to, f), value));
        }
        body.Add(Expression.Convert(to, typeof(object)));
        return Expression.Lambda<RecordCopier>(Expression.Block([from, to], body), source, map).Compile();
    });

    /// <summary>Types <see cref="CopyValue"/> hands back unchanged: strings and values that are no copy target.</summary>
    private static bool CopiesAsIs(Type type) => type == typeof(string) || type.IsValueType && !typeof(ICopyTarget).IsAssignableFrom(type);

    /// <summary>Compiles the settings copies of these component types ahead of their first copy (off the main thread at start).</summary>
    internal static void Prepare(IEnumerable<Type> types)
    {
        foreach (var t in types)
        {
            if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.ContainsGenericParameters) continue;
            CopierOf(t);
            foreach (var f in SettingsFields(t))
                if (f.FieldType is { IsClass: true, IsAbstract: false } record && record != typeof(string)) RecordCopierOf(record);
        }
    }

    // Its own method, so the closure over the map is made only where a remap is asked for, not on every call
    // of the methods that may ask for one (a projectile is copied on every shot).
    private static Func<object?, object?> Remap(Dictionary<EngineObject, EngineObject> map)
        => o => o is EngineObject e && map.TryGetValue(e, out var m) ? m : o;

    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case string:
                return value;
            case ICopyTarget ct:
                return ct.CopyWith(Remap(map));
            case Array arr:
            {
                // Nothing to own in an empty list: the copy shares it (most are the shared empty array).
                if (arr.Length == 0) return arr;
                var type = arr.GetType().GetElementType()!;
                if (type.IsValueType) return arr.Clone();
                var copy = Array.CreateInstance(type, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(CopyValue(item, map));
                return copy;
            }
            default:
            {
                var type = value.GetType();
                if (type.IsValueType) return value;
                // A plain settings record: copy it field by field so copies do not share state.
                return RecordCopierOf(type) is { } copier ? copier(value, map) : value;
            }
        }
    }
}
