/*
 * Checks how scene and prefab JSON turns into live objects: field values, references, overrides,
 * templates and the moment Awake runs. Each test gives its text to the ContentHost, loads a scene
 * by name and looks the built objects up by name or path. Prefabs have to be registered before the
 * scene that uses them is loaded. The component types used here, such as Everything, Links, Health
 * and Shooter, expose what was bound so that it can be compared.
 */
using Railshot.Platform.Content;

namespace Railshot.Platform.Tests.Content;

public sealed class BindingTests : IDisposable
{
    private readonly ContentHost _c = new();

    public void Dispose() => _c.Dispose();

    [Fact]
    public void Every_value_kind_binds_and_left_out_fields_keep_their_defaults()
    {
        // The first object writes a value for nearly every field, the second almost none, so one
        // load shows both binding and defaults. Some values sit at a limit: 5000000000 does not
        // fit an int, and 255 is the largest byte.
        _c.Load("values", """
            { "scene": "values", "objects": [
              { "name": "All", "tag": "Props", "layer": 3, "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
                "components": [ { "type": "Everything",
                  "count": -4, "precise": 0.125, "big": 5000000000, "small": 255, "flag": true, "label": "hi",
                  "mood": "Angry", "sides": "Left, Right", "v2": [1, 2], "v3": [1, 2, 3], "v4": [1, 2, 3, 4],
                  "turn": [0, 90, 0], "tint": "#FF000080", "numbers": [3, 1, 2], "words": ["a", "b"],
                  "rounds": [ { "targets": [1, 2, 3], "label": "first", "range": { "min": 1, "max": 2 } }, { "label": "second" } ],
                  "range": { "max": 9 }, "maybe": 4, "mesh": "cube", "meshes": ["sphere", { "mesh": "cylinder" }],
                  "secret": 42, "Power": 9, "enabled": false } ] },
              { "name": "Defaults", "active": false, "components": [ { "type": "Everything", "mood": 5, "tint": [0, 1, 0], "label": null } ] } ] }
            """);

        var go = _c.Get("All");
        Assert.Equal("Props", go.tag);
        Assert.Equal(3, go.layer);
        Assert.Equal(new Vector3(1, 2, 3), go.transform.localPosition);
        // A single number for scale applies to the three axes.
        Assert.Equal(new Vector3(2, 2, 2), go.transform.localScale);
        Assert.Equal(90f, go.transform.localEulerAngles.Y, 3);

        var e = go.GetComponent<Everything>()!;
        Assert.Equal(-4, e.count);
        // The JSON has no speed, so 2.5 is the component's own default.
        Assert.Equal(2.5f, e.speed);
        Assert.Equal(0.125, e.precise);
        Assert.Equal(5000000000L, e.big);
        Assert.Equal((byte)255, e.small);
        Assert.True(e.flag);
        Assert.Equal("hi", e.label);
        Assert.Equal(Mood.Angry, e.mood);
        // Flags are written as names with commas between them and are combined.
        Assert.Equal(Sides.Left | Sides.Right, e.sides);
        Assert.Equal(new Vector2(1, 2), e.v2);
        Assert.Equal(new Vector3(1, 2, 3), e.v3);
        Assert.Equal(new Vector4(1, 2, 3, 4), e.v4);
        Assert.True(Rotations.Angle(Rotations.Euler(0, 90, 0), e.turn) < 0.01f);
        // The last two hex digits are the alpha: 80 is 128, or about 0.5.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), e.tint);
        Assert.Equal(new[] { 3, 1, 2 }, e.numbers);
        Assert.Equal(new[] { "a", "b" }, e.words);
        Assert.Equal(2, e.rounds.Length);
        Assert.Equal(new[] { 1, 2, 3 }, e.rounds[0].targets);
        Assert.Equal(new Range { min = 1, max = 2 }, e.rounds[0].range);
        Assert.Equal("second", e.rounds[1].label);
        // The second round leaves its targets out and gets an empty array, not null.
        Assert.Empty(e.rounds[1].targets);
        // A partly written struct keeps its default for the rest, here min at 0.
        Assert.Equal(new Range { min = 0, max = 9 }, e.range);
        Assert.Equal(4, e.maybe);
        Assert.Equal("cube", e.mesh!.Name);
        Assert.Equal(new[] { "sphere", "cylinder" }, e.meshes.Select(m => m.Name));
        Assert.Equal(42, e.Secret);
        Assert.Equal(9, e.Power);
        Assert.False(e.enabled);

        // The lookup has to find inactive objects too, since this one was loaded switched off.
        var d = _c.Get("Defaults");
        Assert.False(d.activeSelf);
        var de = d.GetComponent<Everything>()!;
        // An enum may also be given as its number, and 5 is Angry.
        Assert.Equal(Mood.Angry, de.mood);
        Assert.Equal(new Color(0, 1, 0), de.tint);
        // A written null is a value of its own and is assigned, unlike a key that is left out.
        Assert.Null(de.label);
        Assert.Equal(7, de.count);
        Assert.Empty(de.numbers);
        Assert.Null(de.maybe);
        Assert.True(de.enabled);
    }

    [Fact]
    public void Each_load_gets_its_own_arrays_lists_and_records()
    {
        const string json = """{ "objects": [ { "name": "A", "components": [ { "type": "Everything", "numbers": [1], "words": ["x"], "rounds": [ { "label": "r" } ] } ] } ] }""";
        _c.Load("fresh", json);
        var first = _c.Get("A").GetComponent<Everything>()!;
        // An array element, a list and a field of a nested record are changed in turn. If the
        // loader handed its parsed values to the component itself, these changes would come back
        // with the second load.
        first.numbers[0] = 99;
        first.words.Add("y");
        first.rounds[0].label = "changed";
        // The second load gives the name alone and reuses the text registered by the first.
        _c.Load("fresh");
        var second = _c.Get("A").GetComponent<Everything>()!;
        Assert.Equal(new[] { 1 }, second.numbers);
        Assert.Equal(new[] { "x" }, second.words);
        Assert.Equal("r", second.rounds[0].label);
    }

    [Fact]
    public void Every_reference_kind_binds_to_the_right_object()
    {
        // A reference is a "ref" object or a plain string, and an id may be followed by a path to
        // a child. The hub names objects defined further down and also itself, so references can
        // only be resolved once the objects exist.
        _c.Load("refs", """
            { "objects": [
              { "id": "hub", "name": "Hub", "components": [ { "type": "Links",
                  "target": { "ref": "spot" }, "spot": "spot/Tip", "other": { "ref": "values" },
                  "peers": [ { "ref": "hub" }, "peer" ], "spots": [ "spot", { "ref": "spot/Tip" } ],
                  "nothing": null,
                  "onClick": [ { "target": "shooter", "method": "Fire" },
                               { "target": "shooter", "component": "Shooter", "method": "FireTimes", "argument": 3 } ] } ] },
              { "id": "spot", "name": "Spot", "children": [ { "name": "Tip", "position": [0, 1, 0] } ] },
              { "id": "values", "name": "Values", "components": [ { "type": "Everything",
                  "rounds": [ { "spot": { "ref": "spot/Tip" } } ] } ] },
              { "id": "peer", "name": "Peer", "parent": "spot", "components": [ { "type": "Links" } ] },
              { "id": "shooter", "name": "Shooter", "components": [ { "type": "Shooter" } ] } ] }
            """);

        var hub = _c.Get("Hub").GetComponent<Links>()!;
        var spot = _c.Get("Spot");
        var tip = spot.transform.Find("Tip")!;
        // The type of the field decides what is bound: the object itself, its transform, or the
        // component of that type found on it.
        Assert.Same(spot, hub.target);
        Assert.Same(tip, hub.spot);
        Assert.Same(_c.Get("Values").GetComponent<Everything>(), hub.other);
        // References inside nested records are resolved as well.
        Assert.Same(tip, _c.Get("Values").GetComponent<Everything>()!.rounds[0].spot);
        // "parent" by id: the peer sits under Spot, after its own children.
        var peer = _c.Get("Spot/Peer");
        Assert.Equal(1, peer.transform.GetSiblingIndex());
        Assert.Equal(new[] { hub, peer.GetComponent<Links>() }, hub.peers);
        Assert.Equal(new[] { spot.transform, tip }, hub.spots);
        Assert.Null(hub.nothing);

        // Fire adds 1 and FireTimes adds its argument 3, which makes 4. The first entry names no
        // component, so its method is looked up on the object.
        hub.onClick.Invoke();
        Assert.Equal(4, _c.Get("Shooter").GetComponent<Shooter>()!.fired);
    }

    [Fact]
    public void Prefab_instances_take_overrides_and_nest_and_keep_their_own_references()
    {
        // Two levels of nesting: the enemy prefab holds a hat prefab, and the scene places the
        // enemy twice.
        _c.Files.Prefab("hat", """
            { "name": "Hat", "components": [ { "type": "Health", "health": 1 } ] }
            """);
        // The ids root and head belong to the prefab, and both instances use them without a clash.
        _c.Files.Prefab("enemy", """
            { "name": "Enemy", "id": "root", "tag": "Enemy",
              "components": [ { "type": "Links", "spot": "head", "target": "root" } ],
              "children": [
                { "name": "Body", "children": [
                  { "id": "head", "name": "Head", "tag": "Head", "position": [0, 1.7, 0],
                    "components": [ { "type": "Health", "health": 2, "owner": "root" } ],
                    "children": [ { "prefab": "hat", "position": [0, 0.3, 0] } ] },
                  { "name": "Arm", "components": [ { "type": "Health" } ] } ] } ] }
            """);
        // The first enemy carries the overrides and the second is the control. A key under "set"
        // is a path ending in a component type, with the type alone meaning the instance's root. A
        // key under "objects" is the path of the object to change.
        _c.Load("level", """
            { "objects": [
              { "prefab": "enemy", "id": "e1", "name": "Enemy1", "position": [2, 0, 18], "components": [ { "type": "Shooter", "rate": 4 } ],
                "children": [ { "name": "Extra" } ],
                "set": { "Links": { "other": "stats" }, "Body/Head/Health": { "health": 5 }, "Body/Head/Hat/Health": { "health": 9 } },
                "objects": { "Body/Arm": { "name": "LeftArm", "active": false, "tag": "LeftLeg", "scale": [1, 2, 1] } } },
              { "prefab": "enemy", "id": "e2", "position": [-2, 0, 18] },
              { "id": "stats", "name": "Stats", "components": [ { "type": "Everything" },
                { "type": "Links", "spot": "e1/Body/Head", "target": "e2/Body/Head/Hat", "peers": ["e1", "e2"] } ] } ] }
            """);

        var e1 = _c.Get("Enemy1");
        // The first instance was renamed, so the prefab's own name now finds the second.
        var e2 = _c.Get("Enemy");
        Assert.Equal("Enemy", e1.tag);
        Assert.Equal(new Vector3(2, 0, 18), e1.transform.position);
        Assert.Equal(4f, e1.GetComponent<Shooter>()!.rate);
        // Added children come after the prefab's own: Body has index 0 and Extra index 1.
        Assert.Equal("Extra", e1.transform.GetChild(1).name);
        // The component added to one instance must reach neither the prefab nor the other
        // instance.
        Assert.Null(e2.GetComponent<Shooter>());
        var head1 = e1.transform.Find("Body/Head")!;
        Assert.Equal(5f, head1.GetComponent<Health>()!.health);
        Assert.Equal(2f, e2.transform.Find("Body/Head")!.GetComponent<Health>()!.health);
        Assert.Equal(9f, head1.Find("Hat")!.GetComponent<Health>()!.health);
        Assert.Equal(1f, e2.transform.Find("Body/Head/Hat")!.GetComponent<Health>()!.health);
        // The offsets add up to 0 + 1.7 + 0.3 = 2 in height, on top of the instance's position.
        Assert.Equal(new Vector3(2, 2, 18), head1.Find("Hat")!.position);

        // The override is keyed by the old name, Body/Arm, but once it has been applied only the
        // new name finds the object.
        var arm = e1.transform.Find("Body/LeftArm")!.gameObject;
        Assert.False(arm.activeSelf);
        Assert.Equal("LeftLeg", arm.tag);
        Assert.Equal(new Vector3(1, 2, 1), arm.transform.localScale);
        Assert.NotNull(e2.transform.Find("Body/Arm"));

        // References inside a prefab stay inside each instance.
        var links1 = e1.GetComponent<Links>()!;
        var links2 = e2.GetComponent<Links>()!;
        Assert.Same(head1, links1.spot);
        Assert.Same(e1, links1.target);
        Assert.Same(e2.transform.Find("Body/Head"), links2.spot);
        Assert.Same(e1, head1.GetComponent<Health>()!.owner);
        // Overrides written in the scene resolve the scene's ids; paths reach below an instance.
        Assert.Same(_c.Get("Stats").GetComponent<Everything>(), links1.other);
        // The reference to stats was set on the first instance alone.
        Assert.Null(links2.other);
        var stats = _c.Get("Stats").GetComponents<Links>()[0];
        Assert.Same(head1, stats.spot);
        Assert.Same(e2.transform.Find("Body/Head/Hat")!.gameObject, stats.target);
        Assert.Equal(new[] { links1, links2 }, stats.peers);
    }

    [Fact]
    public void A_mesh_pair_is_short_for_a_mesh_filter_and_its_renderer_after_the_written_components()
    {
        // The builtin assets have to be registered first, or names such as cube and red would not
        // resolve.
        Railshot.Platform.Rendering.BuiltinAssets.Register(_c.Engine);
        _c.Files.Prefab("hat", """{ "name": "Hat" }""");
        _c.Load("shapes", """
            { "objects": [
              { "name": "Crate", "mesh": ["cube", "#8b5a2b"], "components": [ { "type": "Health", "health": 3 } ] },
              { "prefab": "hat", "name": "RedHat", "mesh": ["sphere_low", "red"] } ] }
            """);
        var crate = _c.Get("Crate");
        Assert.Equal("cube", crate.GetComponent<Railshot.Platform.Rendering.MeshFilter>()!.sharedMesh!.name);
        var look = crate.GetComponent<Railshot.Platform.Rendering.MeshRenderer>()!;
        // A colour written in hex serves as a material; 8b is 139, so red is 139 / 255.
        Assert.Equal(new Color(0x8b / 255f, 0x5a / 255f, 0x2b / 255f), look.sharedMaterial!.color);
        // The written component comes before the pair, so the first one after the transform is
        // Health.
        Assert.IsType<Health>(crate.GetComponents<Component>().First(c => c is not Transform));
        Assert.Equal("red", _c.Get("RedHat").GetComponent<Railshot.Platform.Rendering.MeshRenderer>()!.sharedMaterial!.name);

        // Two different faults in one file: a mesh that is not a pair, and a pair whose material
        // does not exist. Both must be reported by the same load, and the second is named by the
        // field of the renderer the pair stands for.
        _c.Files.Scene("odd", """{ "objects": [ { "name": "Odd", "mesh": "cube" }, { "name": "Odder", "mesh": ["cube", "nocolour"] } ] }""");
        var problems = _c.LoadFails("odd");
        Assert.Contains(problems, p => p.Field == "mesh" && p.Message.StartsWith("expected [mesh, material]"));
        Assert.Contains(problems, p => p.Field.StartsWith("MeshRenderer.sharedMaterials") && p.Message.Contains("nocolour"));
    }

    [Fact]
    public void A_prefab_named_as_a_value_is_a_template_copied_at_run_time()
    {
        // The bullet names its own prefab as its splinter. That has to resolve to the template
        // being built, or building it would never end.
        _c.Files.Prefab("bullet", """
            { "name": "Bullet", "components": [ { "type": "Bullet", "damage": 4, "splinter": { "prefab": "bullet" } } ],
              "children": [ { "name": "Trail" } ] }
            """);
        _c.Files.Prefab("gun", """{ "name": "Gun", "components": [ { "type": "Shooter", "rate": 0.25 } ] }""");
        const string scene = """
            { "objects": [ { "name": "Player", "components": [
                { "type": "Shooter", "bullet": { "prefab": "bullet" } },
                { "type": "Links", "projectile": { "prefab": "bullet" }, "shooterTemplate": { "prefab": "gun" } } ] } ] }
            """;
        _c.Load("range", scene);
        var shooter = _c.Get("Player").GetComponent<Shooter>()!;
        var links = _c.Get("Player").GetComponent<Links>()!;
        var template = shooter.bullet!;

        // Two components name the prefab and must receive one shared object, not a copy each.
        Assert.Same(template, links.projectile);
        Assert.True(EngineObject.IsTemplate(template));
        // A template is built with its values but stays out of play: Awake has not run, and a
        // search for its type finds nothing.
        Assert.Equal(0, template.GetComponent<Bullet>()!.awakes);
        Assert.Null(EngineObject.FindObjectOfType<Bullet>());
        Assert.Same(template, template.GetComponent<Bullet>()!.splinter);
        // A field of a component type receives the component on the template, with the value from
        // the prefab.
        Assert.Equal(0.25f, links.shooterTemplate!.rate);
        Assert.Equal(0, links.shooterTemplate.awakes);

        // The copy is an ordinary object: Awake runs once, the values and children come along, and
        // the search now finds it.
        var copy = EngineObject.Instantiate(template, new Vector3(0, 1, 5), Quaternion.Identity);
        var bullet = copy.GetComponent<Bullet>()!;
        Assert.Equal(1, bullet.awakes);
        Assert.Equal(4f, bullet.damage);
        Assert.NotNull(copy.transform.Find("Trail"));
        Assert.Same(bullet, EngineObject.FindObjectOfType<Bullet>());
        // Copying redirects references into the copied tree, a template's reference to itself included.
        Assert.Same(copy, bullet.splinter);

        // One template per engine: the next load names the same object.
        _c.Load("range");
        Assert.Same(template, _c.Get("Player").GetComponent<Shooter>()!.bullet);
        Assert.Same(template, _c.Library.Template("bullet"));
    }

    [Fact]
    public void Created_hooks_wait_until_the_whole_scene_is_built_with_its_values()
    {
        _c.Load("hooks", """
            { "objects": [ { "name": "A", "components": [ { "type": "Shooter", "rate": 3 } ] },
                           { "name": "B", "active": false, "components": [ { "type": "Shooter" } ] } ] }
            """);
        // Shooter counts its Awake calls: one for the active object, and none for the object that
        // was loaded inactive.
        Assert.Equal(1, _c.Get("A").GetComponent<Shooter>()!.awakes);
        Assert.Equal(0, _c.Get("B").GetComponent<Shooter>()!.awakes);
    }
}
