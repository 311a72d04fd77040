/*
 * Feeds deliberately broken scene and prefab JSON to a content library over in-memory files and
 * checks how the failures are reported. The theory first loads a sound scene, then tries the
 * broken one twice, through an immediate load and through an asynchronous one, and after each
 * attempt checks that the sound scene is still running as it was. A separate test pins the full,
 * ordered list of problems for a file with several mistakes. xUnit builds a new instance for each
 * case, so each starts with a fresh host and the prefabs from the constructor.
 */
using Railshot.Platform.Content;

namespace Railshot.Platform.Tests.Content;

public sealed class BrokenFileTests : IDisposable
{
    private readonly ContentHost _c = new();

    /// <summary>
    /// "enemy" is the sound prefab: its Health sits on the child Body and its root has no
    /// components, which the rows on "set" paths and on shooterTemplate rely on. "sick" holds a
    /// string in a number field, and "a" and "b" contain each other. Storing them does not load
    /// them: the exact problem list in the last test has no entry for "sick" or the cycle.
    /// </summary>
    public BrokenFileTests()
    {
        _c.Files
            .Prefab("enemy", """{ "name": "Enemy", "children": [ { "name": "Body", "components": [ { "type": "Health" } ] } ] }""")
            .Prefab("sick", """{ "name": "Sick", "children": [ { "name": "Body", "components": [ { "type": "Health", "health": "lots" } ] } ] }""")
            .Prefab("a", """{ "name": "A", "children": [ { "prefab": "b" } ] }""")
            .Prefab("b", """{ "name": "B", "children": [ { "prefab": "a" } ] }""");
    }

    public void Dispose() => _c.Dispose();

    /// <summary>
    /// Path under which problems of the scene named "broken" are reported. It has to match the name
    /// the theory stores and loads.
    /// </summary>
    private const string Scene = "scenes/broken.json";

    /// <summary>
    /// Each row gives the JSON, then the expected file, object path, field and start of the
    /// message. A problem inside a prefab is reported against the prefab's file, not the scene's.
    /// In the cycle row the scene uses "a", whose child is "b", whose child is "a" again: the loop
    /// closes in prefabs/b.json, at path "B/a". That last part is the prefab's name, because the
    /// repeated object never gets a name of its own. Text that cannot be parsed has an empty path
    /// and field.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Shootr" } ] } ] }""",
        Scene, "A", "components[0]", "unknown component type 'Shootr' (did you mean 'Shooter'?)")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Shooter", "rat": 2 } ] } ] }""",
        Scene, "A", "Shooter.rat", "Shooter has no field 'rat' (did you mean 'rate'?)")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Shooter", "rate": "fast" } ] } ] }""",
        Scene, "A", "Shooter.rate", "expected a number, got the string \"fast\"")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Everything", "numbers": [1, 2.5] } ] } ] }""",
        Scene, "A", "Everything.numbers[1]", "expected a whole number, got the number 2.5")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Everything", "small": 300 } ] } ] }""",
        Scene, "A", "Everything.small", "300 does not fit in Byte")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Everything", "mood": "Angy" } ] } ] }""",
        Scene, "A", "Everything.mood", "Mood has no value 'Angy' (did you mean 'Angry'?)")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Everything", "mesh": "cub" } ] } ] }""",
        Scene, "A", "Everything.mesh", "unknown FakeMesh 'cub' (did you mean 'cube'?)")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Links", "target": { "ref": "nobody" } } ] } ] }""",
        Scene, "A", "Links.target", "dangling reference: no object has the id 'nobody' in this file")]
    [InlineData("""{ "objects": [ { "id": "a", "name": "A", "components": [ { "type": "Links", "spot": "a/Hand" } ] } ] }""",
        Scene, "A", "Links.spot", "dangling reference: 'a' has no child named 'Hand'")]
    [InlineData("""{ "objects": [ { "id": "a", "name": "A", "components": [ { "type": "Links", "other": "a" } ] } ] }""",
        Scene, "A", "Links.other", "'a' has no Everything (it has components Links)")]
    [InlineData("""{ "objects": [ { "id": "s", "name": "A", "components": [ { "type": "Shooter" }, { "type": "Links", "onClick": [ { "target": "s", "method": "Fier" } ] } ] } ] }""",
        Scene, "A", "Links.onClick[0].method", "no component of 's' has a method Fier() (did you mean 'Fire'?)")]
    [InlineData("""{ "objects": [ { "id": "x", "name": "First" }, { "id": "x", "name": "Second" } ] }""",
        Scene, "Second", "id", "duplicate id 'x' (also used by 'First')")]
    [InlineData("""{ "objects": [ { "id": "p", "name": "P", "parent": "q" }, { "id": "q", "name": "Q", "parent": "p" } ] }""",
        Scene, "Q", "parent", "'p' is this object or lies below it, so it cannot be its parent")]
    [InlineData("""{ "objects": [ { "prefab": "a" } ] }""",
        "prefabs/b.json", "B/a", "prefab", "cyclic prefab: a -> b -> a")]
    [InlineData("""{ "objects": [ { "prefab": "enemyy" } ] }""",
        Scene, "enemyy", "prefab", "no prefab named 'enemyy' (did you mean 'enemy'?)")]
    [InlineData("""{ "objects": [ { "prefab": "enemy", "set": { "Bdy/Health": { "health": 1 } } } ] }""",
        Scene, "Enemy", "set.Bdy/Health", "'Enemy' has no child named 'Bdy' (did you mean 'Body'?)")]
    [InlineData("""{ "objects": [ { "prefab": "enemy", "set": { "Body/Health": { "helth": 1 } } } ] }""",
        Scene, "Enemy", "Health.helth", "Health has no field 'helth' (did you mean 'health'?)")]
    [InlineData("""{ "objects": [ { "prefab": "sick" } ] }""",
        "prefabs/sick.json", "Sick/Body", "Health.health", "expected a number, got the string \"lots\"")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Links", "shooterTemplate": { "prefab": "enemy" } } ] } ] }""",
        Scene, "A", "Links.shooterTemplate", "prefab 'enemy' has no Shooter on its root (it has no components)")]
    [InlineData("""{ "objects": [ { "name": "A", "positon": [0, 1, 0] } ] }""",
        Scene, "A", "positon", "unknown key (did you mean 'position'?)")]
    [InlineData("""{ "objects": [ { "name": "A", "position": [0, 1] } ] }""",
        Scene, "A", "position", "expected [x, y, z], got an array")]
    [InlineData("""{ "objects": [ { "name": "A", } """,
        Scene, "", "", "not valid JSON at line 1")]
    [InlineData(null, Scene, "", "", "scene 'broken' has no file")]
    public void A_broken_file_names_file_path_and_field_and_the_running_scene_is_untouched(string? json, string file, string path, string field, string message)
    {
        // A scene has to be running before the failure, otherwise there would be nothing to
        // compare afterwards. Its Shooter counts its Awake calls, which AssertUntouched reads.
        _c.Load("good", """{ "objects": [ { "name": "Keeper", "components": [ { "type": "Shooter" } ] } ] }""");
        var keeper = _c.Get("Keeper");
        // The null row stores nothing, so the name gets registered but has no file behind it.
        if (json is not null) _c.Files.Scene("broken", json);

        // Load registers "broken" before the load throws, so the name is already known when the
        // asynchronous load below asks for it.
        var problems = _c.LoadFails("broken");
        // File, path and field must match exactly, the message only from its start, so a row can
        // leave out a tail such as the parser's own details. One matching problem is enough;
        // others may stand beside it.
        Assert.Contains(problems, p => p.File == file && p.Path == path && p.Field == field && p.Message.StartsWith(message, StringComparison.Ordinal));
        AssertUntouched(keeper);

        // The same through an asynchronous load: it ends with an error and nothing changes.
        var op = SceneManager.LoadSceneAsync("broken");
        // The operation advances with the host's frames, so the test steps it before reading the
        // result. The error is searched rather than compared from its start, because the location
        // can precede the message.
        _c.Host.Step(3);
        Assert.True(op.isDone);
        Assert.Contains(message, op.Error);
        AssertUntouched(keeper);
    }

    /// <summary>
    /// Checks that the scene "good" is still the sole loaded scene and that its one root is the
    /// object fetched before the failure.
    /// </summary>
    private void AssertUntouched(GameObject keeper)
    {
        var active = SceneManager.GetActiveScene();
        Assert.Equal("good", active.name);
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Equal(new[] { keeper }, active.GetRootGameObjects());
        // Awake raises this counter, so 1 means the object was not woken a second time by the
        // failed load.
        Assert.Equal(1, keeper.GetComponent<Shooter>()!.awakes);
        // Inactive behaviours are searched too, so anything left over from a half-built scene
        // would show up next to the keeper's Shooter.
        Assert.Single(EngineObject.FindObjectsOfType<Behaviour>(includeInactive: true));
    }

    [Fact]
    public void Every_problem_of_a_file_is_reported_not_only_the_first()
    {
        _c.Files.Scene("many", """
            { "objects": [
              { "name": "A", "components": [ { "type": "Nope" }, { "type": "Shooter", "rate": true, "bogus": 1 } ] },
              { "name": "B", "components": [ { "type": "Links", "target": "ghost" } ] } ] }
            """);
        var problems = _c.LoadFails("many");
        // Comparing the whole sequence pins number and order. Objects come in file order, but
        // within the Shooter the unknown field "bogus" precedes the bad value of "rate", although
        // the file writes "rate" first.
        Assert.Equal(new[] { "components[0]", "Shooter.bogus", "Shooter.rate", "Links.target" }, problems.Select(p => p.Field));
        // Index 2 is the Shooter.rate entry. The text joins file, object path, field and message
        // with a colon and a space.
        Assert.Equal("scenes/many.json: A: Shooter.rate: expected a number, got true", problems[2].ToString());
    }
}
