using System.Text.Json;

namespace Railshot.Platform.Content;

/// <summary>
/// Turns a parsed file into a <see cref="ScenePlan"/>: expands prefab instances (nested ones too,
/// refusing cycles), places objects that name a parent, applies instance overrides, then binds every
/// value to its member's type and resolves every reference. Every problem is collected; a plan is
/// only handed out when there were none, so building it cannot fail halfway.
/// </summary>
internal sealed partial class PlanCompiler
{
    private readonly ContentLibrary _library;
    /// <summary>
    /// The caller's own list. It may already hold problems of other files, so success is judged by
    /// whether it grew, not by whether it is empty.
    /// </summary>
    private readonly List<ContentProblem> _problems;
    /// <summary>
    /// Inner instances come before the outer one that contains them, because an instance is queued
    /// only after its prefab has been expanded. Finish keeps this order, so the outermost file's
    /// settings are applied last.
    /// </summary>
    private readonly List<(PlanNode Node, ObjectDef Def, Scope Scope)> _instances = new();
    private readonly List<(PlanNode Node, string Parent, Scope Scope)> _parented = new();

    private PlanCompiler(ContentLibrary library, List<ContentProblem> problems)
    {
        _library = library;
        _problems = problems;
    }

    /// <summary>A scene file's plan, or null with the reasons added to <paramref name="problems"/>.</summary>
    public static ScenePlan? CompileScene(ContentLibrary library, FileDef file, List<ContentProblem> problems)
    {
        // Counted before the file's own problems are added, so a file that parsed with problems
        // yields no plan even if it expands well.
        int before = problems.Count;
        problems.AddRange(file.Problems);
        var c = new PlanCompiler(library, problems);
        var scope = new Scope(file.Label, null);
        var roots = new List<PlanNode>();
        foreach (var o in file.Objects)
        {
            var node = c.Expand(o, scope, null, Array.Empty<string>());
            if (node is not null) roots.Add(node);
        }
        c.PlaceParented(roots);
        return c.Finish(roots, before);
    }

    /// <summary>A prefab file's plan (one root), for templates and for checking the prefab alone.</summary>
    public static ScenePlan? CompilePrefab(ContentLibrary library, string prefab, FileDef file, List<ContentProblem> problems)
    {
        int before = problems.Count;
        problems.AddRange(file.Problems);
        if (file.Objects.Count == 0) return null;
        var c = new PlanCompiler(library, problems);
        var root = c.ExpandPrefab(file, file.Objects[0].Where, null, new[] { prefab }, null, prefab);
        return root is null ? null : c.Finish(new List<PlanNode> { root }, before);
    }

    private ScenePlan? Finish(List<PlanNode> roots, int before)
    {
        // Each instance is finished before the next, so a rename made by an inner prefab is in
        // force when an outer file's keys are looked up.
        foreach (var (node, def, scope) in _instances) ApplyOverrides(node, def, scope);
        var plan = new ScenePlan(roots);
        // Binding comes last because it needs the final tree and the values that overrides have
        // written.
        foreach (var n in plan.Nodes)
            foreach (var comp in n.Components) BindComponent(comp);
        return _problems.Count == before ? plan : null;
    }

    private void Problem(Scope scope, string path, string field, string message) => _problems.Add(new ContentProblem(scope.Label, path, field, message));

    // ---- expansion -------------------------------------------------------------------------

    private PlanNode? Expand(ObjectDef def, Scope scope, PlanNode? parent, IReadOnlyList<string> chain)
    {
        PlanNode node;
        if (def.Prefab is { } prefab)
        {
            var self = def.Where[(def.Where.LastIndexOf('/') + 1)..];
            var where = parent is null ? self : $"{scope.PathOf(parent)}/{self}";
            if (chain.Contains(prefab))
            {
                Problem(scope, where, "prefab", $"cyclic prefab: {string.Join(" -> ", chain.SkipWhile(p => p != prefab).Append(prefab))}");
                return null;
            }
            var file = _library.PrefabDef(prefab, out var missing);
            if (file is null)
            {
                Problem(scope, where, "prefab", missing);
                return null;
            }
            _problems.AddRange(file.Problems);
            if (file.Objects.Count == 0) return null;
            var inner = ExpandPrefab(file, where, parent, chain.Append(prefab).ToArray(), scope, prefab);
            if (inner is null) return null;
            node = inner;
            ApplyProps(node, def);
            // A layer given to an instance is the layer of all of it, so a stand filmed by its own camera can place any model.
            if (def.Layer is { } layer) SetLayer(node, layer);
            if (def.Set.Count > 0 || def.Overrides.Count > 0) _instances.Add((node, def, scope));
        }
        else
        {
            node = new PlanNode { Scope = scope, Name = def.Name ?? "GameObject", Parent = parent };
            ApplyProps(node, def);
            parent?.Children.Add(node);
        }

        // The first object made in a prefab's scope is its root; paths in its problems start there.
        if (scope.Root is null && scope.RootName is not null) scope.Root = node;
        if (def.Id is { } id && !scope.Ids.TryAdd(id, node))
            Problem(scope, scope.PathOf(node), "id", $"duplicate id '{id}' (also used by '{scope.PathOf(scope.Ids[id])}')");
        if (def.Parent is { } p) _parented.Add((node, p, scope));

        for (int i = 0; i < def.Components.Count; i++) AddComponent(node, def.Components[i], i, scope);
        foreach (var child in def.Children) Expand(child, scope, node, chain);
        return node;
    }

    private PlanNode? ExpandPrefab(FileDef file, string where, PlanNode? parent, IReadOnlyList<string> chain, Scope? outer, string prefab)
    {
        var rootDef = file.Objects[0];
        // A prefab compiled on its own is the file itself: its scope has no outer one.
        var scope = new Scope(file.Label, rootDef.Name ?? rootDef.Prefab ?? "GameObject", outer, outer is null ? null : prefab);
        return Expand(rootDef, scope, parent, chain);
    }

    private static void SetLayer(PlanNode node, int layer)
    {
        node.Layer = layer;
        foreach (var child in node.Children) SetLayer(child, layer);
    }

    /// <summary>
    /// A null setting means "not given" and leaves the node's value alone, which lets the same
    /// method serve both new nodes and overrides.
    /// </summary>
    private static void ApplyProps(PlanNode node, ObjectDef def)
    {
        if (def.Name is not null) node.Name = def.Name;
        if (def.Tag is not null) node.Tag = def.Tag;
        if (def.Active is { } a) node.Active = a;
        if (def.Layer is { } l) node.Layer = l;
        if (def.Position is { } pos) node.Position = pos;
        if (def.Rotation is { } rot) node.Rotation = Rotations.Euler(rot);
        if (def.Scale is { } s) node.Scale = s;
    }

    private void AddComponent(PlanNode node, ComponentDef def, int index, Scope scope)
    {
        if (!_library.Types.TryResolve(def.TypeName, out var type, out var error))
        {
            Problem(scope, scope.PathOf(node), $"components[{index}]", error);
            return;
        }
        if (type.GetConstructor(Type.EmptyTypes) is null)
        {
            Problem(scope, scope.PathOf(node), def.TypeName, $"{type.Name} has no public parameterless constructor, so scene data cannot create it");
            return;
        }
        var comp = new PlanComponent(type, node);
        node.Components.Add(comp);
        WriteFields(comp, def.Fields, scope, node);
    }

    /// <summary>Writes fields of a component; a mistake is reported at the object <paramref name="at"/>, whose path is only spelled out then.</summary>
    private void WriteFields(PlanComponent comp, IEnumerable<(string Name, JsonElement Value)> fields, Scope scope, PlanNode at)
    {
        var members = Member.Of(comp.Type);
        foreach (var (name, value) in fields)
        {
            // The scope passed is that of the file holding the value. For an override this is the
            // outer file, not the prefab.
            if (members.TryGetValue(name, out var m)) comp.Write(m, value, scope);
            else Problem(scope, scope.PathOf(at), $"{comp.Type.Name}.{name}", $"{comp.Type.Name} has no field '{name}'{NearNames.Hint(name, members.Keys)}");
        }
    }

    /// <summary>Objects that name a parent by id move under it, after its own children, in file order.</summary>
    private void PlaceParented(List<PlanNode> roots)
    {
        foreach (var (node, parentRef, scope) in _parented)
        {
            var target = Resolve(scope, parentRef, out var error);
            if (target is null)
            {
                Problem(scope, scope.PathOf(node), "parent", error);
                continue;
            }
            // Earlier moves count here. If a names b and b names a, a goes under b first, and then
            // b is refused because its target lies inside it.
            if (target.IsInside(node))
            {
                Problem(scope, scope.PathOf(node), "parent", $"'{parentRef}' is this object or lies below it, so it cannot be its parent");
                continue;
            }
            roots.Remove(node);
            node.Parent = target;
            target.Children.Add(node);
        }
    }

    /// <summary>An instance's overrides: child objects' settings, then component fields.</summary>
    private void ApplyOverrides(PlanNode instance, ObjectDef def, Scope scope)
    {
        var path = scope.PathOf(instance);
        // Find every target first, so a renaming override does not change what later keys name.
        var objects = def.Overrides.Select(o => (Target: Below(instance, o.Path, scope, path, $"objects.{o.Path}"), o.Props)).ToList();
        foreach (var (key, fields) in def.Set)
        {
            // "Body/Gun/Health" means component type Health on the child Body/Gun; plain "Health"
            // means the instance's own root.
            int slash = key.LastIndexOf('/');
            string typeName = key[(slash + 1)..];
            var field = $"set.{key}";
            var target = slash < 0 ? instance : Below(instance, key[..slash], scope, path, field);
            // Below has already reported the missing child.
            if (target is null) continue;
            if (!_library.Types.TryResolve(typeName, out var type, out var error))
            {
                Problem(scope, path, field, error);
                continue;
            }
            var comp = target.First(type);
            if (comp is null)
            {
                Problem(scope, path, field, $"'{target.Scope.PathOf(target)}' of prefab {PrefabOf(target)} has no {type.Name} (it has {target.ComponentList})");
                continue;
            }
            // Mistakes are reported at the instance, since the faulty field is written in the
            // outer file.
            WriteFields(comp, fields.EnumerateObject().Select(p => (p.Name, p.Value)), scope, instance);
        }
        foreach (var (target, props) in objects)
            if (target is not null) ApplyProps(target, props);
    }

    private static string PrefabOf(PlanNode node) => $"'{node.Scope.RootName}'";

    private PlanNode? Below(PlanNode from, string path, Scope scope, string where, string field)
    {
        var n = from;
        foreach (var part in path.Split('/'))
        {
            var next = n.Child(part);
            if (next is null)
            {
                Problem(scope, where, field, $"'{scope.PathOf(n)}' has no child named '{part}'{NearNames.Hint(part, n.Children.Select(c => c.Name))}");
                return null;
            }
            n = next;
        }
        return n;
    }

    /// <summary>An object by id, or by id and a path of child names below it ("enemy1/Body/Head").</summary>
    private static PlanNode? Resolve(Scope scope, string reference, out string error)
    {
        // Unlike Below, this hands the message back, and the caller adds the path and field to
        // report it under.
        error = "";
        var parts = reference.Split('/');
        if (!scope.Ids.TryGetValue(parts[0], out var n))
        {
            error = $"no object has the id '{parts[0]}' in this file{NearNames.Hint(parts[0], scope.Ids.Keys)}";
            return null;
        }
        for (int i = 1; i < parts.Length; i++)
        {
            var next = n.Child(parts[i]);
            if (next is null)
            {
                // Names the part that was found: "enemy1/Body/Hed" fails at i = 2 and says
                // 'enemy1/Body' has no child named 'Hed'.
                error = $"'{string.Join('/', parts[..i])}' has no child named '{parts[i]}'{NearNames.Hint(parts[i], n.Children.Select(c => c.Name))}";
                return null;
            }
            n = next;
        }
        return n;
    }
}
