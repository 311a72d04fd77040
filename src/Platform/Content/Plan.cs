using System.Collections;
using System.Text.Json;

namespace Railshot.Platform.Content;

/// <summary>Where ids resolve: one scene file, or one expansion of a prefab file.</summary>
internal sealed class Scope
{
    public Scope(string label, string? rootName, Scope? outer = null, string? prefab = null)
    {
        Label = label;
        RootName = rootName;
        Outer = outer;
        Prefab = prefab;
    }

    /// <summary>The scope that placed this prefab; null for the file being compiled.</summary>
    public Scope? Outer { get; }

    /// <summary>The prefab this scope expands; null for a scene.</summary>
    public string? Prefab { get; }

    /// <summary>The outermost prefab instance placed in the compiled file that this scope lies in, or null when it is the file's own.</summary>
    public Scope? Placed
    {
        get
        {
            Scope? placed = null;
            for (var s = this; s.Outer is not null; s = s.Outer) placed = s;
            return placed;
        }
    }

    public string Label { get; }

    /// <summary>The prefab root's name as its file gives it; null for a scene.</summary>
    public string? RootName { get; }

    public PlanNode? Root { get; set; }

    public Dictionary<string, PlanNode> Ids { get; } = new(StringComparer.Ordinal);

    /// <summary>The path of a node as this scope's file shows it.</summary>
    public string PathOf(PlanNode node)
    {
        var names = new List<string>();
        for (var n = node; n is not null; n = n.Parent)
        {
            if (ReferenceEquals(n, Root)) { names.Add(RootName ?? n.Name); break; }
            names.Add(n.Name);
        }
        names.Reverse();
        return string.Join('/', names);
    }
}

/// <summary>One object of a compiled scene: everything checked, ready to create.</summary>
internal sealed class PlanNode
{
    public int Index;
    public string Name = "GameObject";
    public string Tag = GameObject.Untagged;
    public bool Active = true;
    public int Layer;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;
    public PlanNode? Parent;
    public readonly List<PlanNode> Children = new();
    public readonly List<PlanComponent> Components = new();
    public required Scope Scope;

    public PlanNode? Child(string name)
    {
        foreach (var c in Children) if (c.Name == name) return c;
        return null;
    }

    public bool IsInside(PlanNode other)
    {
        for (var n = this; n is not null; n = n.Parent) if (ReferenceEquals(n, other)) return true;
        return false;
    }

    public PlanComponent? First(Type type)
    {
        foreach (var c in Components) if (type.IsAssignableFrom(c.Type)) return c;
        return null;
    }

    public bool Has(Type type)
        => type == typeof(GameObject) || type == typeof(EngineObject) || type == typeof(Transform) || type == typeof(Component) || First(type) is not null;

    public string ComponentList => Components.Count == 0 ? "no components" : "components " + string.Join(", ", Components.Select(c => c.Type.Name));
}

internal sealed class PlanComponent
{
    public PlanComponent(Type type, PlanNode owner)
    {
        Type = type;
        Owner = owner;
    }

    public Type Type { get; }

    public PlanNode Owner { get; }

    /// <summary>Values as written, in order; a later write of a member (an override) replaces the earlier.</summary>
    public readonly List<(Member Member, JsonElement Value, Scope Scope)> Written = new();

    public (Member Member, PlanValue Value)[] Bound = Array.Empty<(Member, PlanValue)>();

    public void Write(Member member, JsonElement value, Scope scope)
    {
        for (int i = 0; i < Written.Count; i++)
            if (Written[i].Member == member) { Written[i] = (member, value, scope); return; }
        Written.Add((member, value, scope));
    }
}

/// <summary>What a build needs: the objects made so far (by node index) and the library that keeps the templates.</summary>
internal sealed class BuildContext
{
    public BuildContext(ContentLibrary library, int count)
    {
        Library = library;
        Objects = new GameObject[count];
    }

    public ContentLibrary Library { get; }

    public GameObject[] Objects { get; }
}

/// <summary>A checked value: making it cannot fail, and each build gets fresh arrays, lists and records.</summary>
internal abstract class PlanValue
{
    public abstract object? Make(BuildContext ctx);
}

internal sealed class ConstValue(object? value) : PlanValue
{
    public object? Value { get; } = value;

    public override object? Make(BuildContext ctx) => Value;
}

/// <summary>An array or list whose items are constants: copied from a prototype each time.</summary>
internal sealed class ConstCollectionValue(object prototype) : PlanValue
{
    public override object? Make(BuildContext ctx) => prototype switch
    {
        Array a => a.Clone(),
        IList l => Activator.CreateInstance(prototype.GetType(), l),
        _ => prototype,
    };
}

internal sealed class ArrayValue(Type elementType, PlanValue[] items) : PlanValue
{
    public override object? Make(BuildContext ctx)
    {
        var a = Array.CreateInstance(elementType, items.Length);
        for (int i = 0; i < items.Length; i++) a.SetValue(items[i].Make(ctx), i);
        return a;
    }
}

internal sealed class ListValue(Type listType, PlanValue[] items) : PlanValue
{
    public override object? Make(BuildContext ctx)
    {
        var l = (IList)Activator.CreateInstance(listType)!;
        foreach (var item in items) l.Add(item.Make(ctx));
        return l;
    }
}

internal sealed class RecordValue(Type type, (Member Member, PlanValue Value)[] fields) : PlanValue
{
    public override object? Make(BuildContext ctx)
    {
        var r = Activator.CreateInstance(type, nonPublic: true)!;
        foreach (var (m, v) in fields) m.Set(r, v.Make(ctx));
        return r;
    }
}

/// <summary>Another object of the same build: the object, its transform or its first component of a type.</summary>
internal sealed class NodeRefValue(PlanNode node, Type? component) : PlanValue
{
    public override object? Make(BuildContext ctx) => Pick(ctx.Objects[node.Index], component);

    public static object? Pick(GameObject go, Type? component)
        => component is null ? go : component == typeof(Transform) ? go.transform : go.GetComponent(component);
}

/// <summary>A prefab kept as a template (outside every scene) to copy at run time.</summary>
internal sealed class TemplateValue(TemplatePlan template, Type? component) : PlanValue
{
    public override object? Make(BuildContext ctx) => NodeRefValue.Pick(ctx.Library.TemplateOf(template), component);
}

internal sealed class EventValue((PlanNode Node, Type? Component, string Method, object? Argument)[] calls) : PlanValue
{
    public override object? Make(BuildContext ctx)
    {
        var e = new SceneEvent();
        foreach (var (node, comp, method, arg) in calls)
            e.calls.Add(new PersistentCall { target = (EngineObject?)NodeRefValue.Pick(ctx.Objects[node.Index], comp), method = method, argument = arg });
        return e;
    }
}

/// <summary>A compiled prefab used as a template; the library makes its object once per engine.</summary>
internal sealed class TemplatePlan(string name)
{
    public string Name { get; } = name;

    /// <summary>The files it was compiled from (its prefab and the prefabs that one places).</summary>
    public FileDef[] Files { get; set; } = Array.Empty<FileDef>();

    public ScenePlan? Plan { get; set; }
}

/// <summary>A compiled scene or prefab: the objects in build order (parents before children).</summary>
internal sealed class ScenePlan
{
    public ScenePlan(List<PlanNode> roots)
    {
        Roots = roots;
        var all = new List<PlanNode>();
        foreach (var r in roots) Walk(r);
        Nodes = all.ToArray();

        void Walk(PlanNode n)
        {
            n.Index = all.Count;
            all.Add(n);
            foreach (var c in n.Children) Walk(c);
        }
    }

    public List<PlanNode> Roots { get; }

    public PlanNode[] Nodes { get; }

    /// <summary>
    /// Creates the objects. In a scene build they land in the scene being built; as templates each
    /// root leaves the scenes before it gets a component, so no hook runs. <paramref name="rootMade"/>
    /// sees each root before any field is set (templates register themselves there, so a template
    /// may name itself).
    /// </summary>
    public List<GameObject> Build(ContentLibrary library, bool asTemplates, Action<GameObject>? rootMade = null, GameObject[]? made = null)
    {
        var ctx = new BuildContext(library, Nodes.Length);
        var roots = new List<GameObject>(Roots.Count);
        foreach (var n in Nodes)
        {
            // Room for its transform, its components and one more: a piece that bursts loose gains a body mid-fight.
            var go = new GameObject(n.Name, n.Components.Count + 2);
            if (n.Parent is null)
            {
                if (asTemplates) EngineObject.MakeTemplate(go);
                roots.Add(go);
            }
            else
            {
                go.transform.SetParent(ctx.Objects[n.Parent.Index].transform, false);
            }
            go.tag = n.Tag;
            go.layer = n.Layer;
            go.transform.SetLocalPositionAndRotation(n.Position, n.Rotation);
            go.transform.localScale = n.Scale;
            if (!n.Active) go.SetActive(false);
            ctx.Objects[n.Index] = go;
        }
        if (made is not null) Array.Copy(ctx.Objects, made, Math.Min(made.Length, Nodes.Length));
        var components = new Component[Nodes.Length][];
        foreach (var n in Nodes)
        {
            var list = components[n.Index] = new Component[n.Components.Count];
            for (int i = 0; i < list.Length; i++) list[i] = ctx.Objects[n.Index].AddComponent(n.Components[i].Type);
        }
        if (rootMade is not null) foreach (var r in roots) rootMade(r);
        foreach (var n in Nodes)
        {
            var list = components[n.Index];
            for (int i = 0; i < list.Length; i++)
                foreach (var (member, value) in n.Components[i].Bound)
                    member.Set(list[i], value.Make(ctx));
        }
        return roots;
    }

    /// <summary>
    /// For every object of a build (<paramref name="made"/>, by node index) that came from a prefab placed
    /// in the compiled file: the root object of that placement and the prefab's name.
    /// </summary>
    public Dictionary<GameObject, (GameObject Root, string Prefab)> Placements(GameObject[] made)
    {
        var map = new Dictionary<GameObject, (GameObject, string)>();
        foreach (var n in Nodes)
            if (n.Scope.Placed is { Root: { } root, Prefab: { } prefab }) map[made[n.Index]] = (made[root.Index], prefab);
        return map;
    }
}
