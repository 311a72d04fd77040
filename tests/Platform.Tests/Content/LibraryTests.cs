/*
 * Checks how a content library turns build.json and scene files into scenes the engine can load,
 * when it reuses or rebuilds a compiled plan, and how component names resolve to types. Most tests
 * share the pattern of storing JSON in the in-memory host, loading by name and inspecting the
 * active scene. The type tests need no scene at all, and the stress test reads a folder on disk
 * into the same engine.
 */
using Railshot.Platform.Content;

namespace Railshot.Platform.Tests.Content;

public sealed class LibraryTests : IDisposable
{
    private readonly ContentHost _c = new();

    public void Dispose() => _c.Dispose();

    private const string Small = """{ "objects": [ { "name": "Only" } ] }""";

    [Fact]
    public void Build_json_registers_the_build_order_and_the_playground_and_nothing_else()
    {
        // "Game" is listed but gets no file, which the end of the test needs. Scene "1" also names
        // itself in its "scene" key, which is accepted because it equals the file's name.
        _c.Files.Add("build.json", """{ "scenes": ["Loading", "1", "Game"], "playground": ["Sandbox"] }""")
            .Scene("Loading", Small).Scene("1", """{ "scene": "1", "objects": [ { "name": "Level" } ] }""").Scene("Sandbox", Small);
        _c.Library.RegisterScenes();

        Assert.Equal(new[] { "Loading", "1", "Game" }, _c.Engine.Scenes.BuildOrder);
        // The argument is a zero-based position in the build order: 0 is "Loading", so 1 picks the
        // scene that is also named "1".
        SceneManager.LoadScene(1);
        Assert.Equal("1", SceneManager.GetActiveScene().name);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.NotNull(GameObject.Find("Level"));

        // The playground scene loads by name although it is missing from BuildOrder above.
        Assert.Equal("Sandbox", _c.Engine.Scenes.LoadNow("Sandbox").name);
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("scenes/1.json"));
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Unlisted"));

        // Listed without a file: registered, and loading it says so.
        var ex = Assert.Throws<InvalidOperationException>(() => _c.Engine.Scenes.LoadNow("Game"));
        // The dashes stand for the empty object path and field of a problem that concerns the
        // whole file.
        Assert.Equal("scenes/Game.json: -: -: scene 'Game' has no file", ex.Message);
        // Unlike LoadNow, this call does not throw for the missing file: the failure goes to the
        // log and the scene loaded before stays active.
        SceneManager.LoadScene("Game");
        Assert.Equal("Scene 'Game' failed to load: scenes/Game.json: -: -: scene 'Game' has no file", _c.Host.LogLines[^1]);
        Assert.Equal("Sandbox", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Build_json_mistakes_are_reported()
    {
        // Entry 0 is valid, 1 contains a folder, 2 repeats entry 0 and 3 is a number. The misspelt
        // key is a fourth problem, reported after the entries.
        _c.Files.Add("build.json", """{ "scenes": ["Loading", "../secret", "Loading", 3], "playgrond": [] }""");
        Assert.Equal(
            new[]
            {
                "build.json: -: scenes[1]: \"../secret\" is not a scene name (a plain file name, no folders)",
                "build.json: -: scenes[2]: scene 'Loading' is listed twice",
                "build.json: -: scenes[3]: 3 is not a scene name (a plain file name, no folders)",
                "build.json: -: playgrond: unknown key (did you mean 'playground'?)",
            },
            _c.Library.Build.Problems.Select(p => p.ToString()));
        // Rejected entries are dropped and the first "Loading" is kept, so one repeated name does
        // not remove the scene.
        Assert.Equal(new[] { "Loading" }, _c.Library.Build.Scenes);
    }

    [Fact]
    public void A_changed_file_is_read_again_and_a_wrong_scene_name_is_caught()
    {
        _c.Load("s", Small);
        Assert.NotNull(GameObject.Find("Only"));
        // The name is already registered, so this Load only replaces the text. The new object can
        // appear only if the existing registration reads the file again.
        _c.Load("s", """{ "objects": [ { "name": "Changed" } ] }""");
        Assert.NotNull(GameObject.Find("Changed"));

        // This only stores the text; the mismatch between "t" and "s" surfaces when LoadFails
        // loads the scene.
        _c.Files.Scene("s", """{ "scene": "t", "objects": [] }""");
        Assert.Equal("the file names itself 't' but is the file of scene 's'", Assert.Single(_c.LoadFails("s")).Message);
    }

    [Fact]
    public void A_reloaded_scene_reuses_its_compiled_plan_until_the_scene_or_one_of_its_prefabs_changes()
    {
        _c.Files.Prefab("hat", """{ "name": "Hat", "tag": "Red" }""");
        _c.Files.Scene("s", """{ "objects": [ { "prefab": "hat", "name": "Worn" } ] }""");
        var first = _c.Library.PrepareScene("s");
        // With nothing changed, the second call must return the same plan instance, not merely an
        // equal one.
        Assert.Same(first, _c.Library.PrepareScene("s"));
        _c.Load("s");
        Assert.Equal("Red", GameObject.Find("Worn")!.tag);

        // A changed prefab is read again, and the scene built from it with it.
        _c.Files.Prefab("hat", """{ "name": "Hat", "tag": "Blue" }""");
        // The text of scene "s" is unchanged here, so the new plan shows that a prefab's change
        // alone is enough to discard the old one.
        Assert.NotSame(first, _c.Library.PrepareScene("s"));
        _c.Load("s");
        Assert.Equal("Blue", GameObject.Find("Worn")!.tag);

        // A broken change is reported, not covered by the plan that worked before.
        _c.Files.Scene("s", """{ "objects": [ { "prefab": "cap" } ] }""");
        Assert.Contains("no prefab named 'cap'", Assert.Single(_c.LoadFails("s")).Message);
    }

    /// <summary>
    /// Nesting gives the two Twin types the same simple name but different full names, which the
    /// clash test needs.
    /// </summary>
    public static class ClashA
    {
        public sealed class Twin : Behaviour;
    }

    public static class ClashB
    {
        public sealed class Twin : Behaviour;
    }

    [Fact]
    public void Two_component_types_with_one_name_are_an_error_naming_both()
    {
        var types = Fixture.Types.With(typeof(ClashA.Twin), typeof(ClashB.Twin));
        Assert.False(types.TryResolve("Twin", out _, out var error));
        Assert.Contains("LibraryTests+ClashA+Twin and ", error);
        Assert.Contains("LibraryTests+ClashB+Twin", error);
        // The clash blocks only the simple name; the full name still leads to exactly one type.
        Assert.True(types.TryResolve(typeof(ClashB.Twin).FullName!, out var byFullName, out _));
        Assert.Equal(typeof(ClashB.Twin), byFullName);
        Assert.Single(types.Clashes);
    }

    [Fact]
    public void The_engine_and_game_types_are_found_by_their_simple_names()
    {
        Assert.True(ContentTypes.Default.TryResolve("Rigidbody", out var t, out _));
        Assert.Equal(typeof(Railshot.Platform.Physics.Rigidbody), t);
        // Transform is refused as a component, and the error points to the position, rotation and
        // scale keys instead.
        Assert.False(ContentTypes.Default.TryResolve("Transform", out _, out var error));
        Assert.Contains("position, rotation and scale", error);
    }

    [Fact]
    public void A_stress_scene_of_two_thousand_objects_loads()
    {
        var library = new ContentLibrary(_c.Engine, new FolderContent(FixtureDir("stress/content")));
        library.RegisterScenes();
        var scene = _c.Engine.Scenes.LoadNow("Stress");
        // Sums the Transforms below each root, inactive ones included, to count objects at every
        // depth.
        int count = scene.GetRootGameObjects().Sum(r => r.GetComponentsInChildren<Transform>(true).Length);
        Assert.Equal(2002, count);
        var head = GameObject.Find("Figure10/Head")!;
        // The remainder is taken first: 10 % 4 is 2, so the expected mass of Figure10's head is 5.
        Assert.Equal(3 + 10 % 4, head.GetComponent<Railshot.Platform.Physics.Rigidbody>()!.mass);
    }

    internal static string FixtureDir(string name)
    {
        // Climbs from the test binaries' folder towards the drive root until a parent contains the
        // fixture path. Parent is null above the root, which ends the loop and leads to the
        // exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "Platform.Tests", "Content", "Fixtures", name);
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException($"fixture {name} not found above {AppContext.BaseDirectory}");
    }
}
