/*
 * Checks how scenes are loaded, merged and replaced by running a headless engine one frame at a
 * time. A test registers scene builders by name, brings up a starting scene at once with LoadNow,
 * then goes through SceneManager and steps the host where the work is put off to a later point.
 * Results are read back through GameObject.Find and the Marker component that the built objects
 * carry.
 */
using System.Collections;

namespace Railshot.Platform.Tests.Scenes;

public sealed class SceneLoadingTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Marker : Behaviour
    {
        /// <summary>
        /// Static, so the count runs on across tests and is not reset. Compare it with a value
        /// taken earlier in the same test, not with a fixed number.
        /// </summary>
        public static int Awakes;
        public bool Awoke;
        protected internal override void Awake() { Awoke = true; Awakes++; }
    }

    /// <summary>
    /// Asks for a load from inside a frame and notes whether the old scene's object could still be
    /// found just after the call returned.
    /// </summary>
    private sealed class Loader : Behaviour
    {
        public string Next = "";
        public bool Stillhere;
        protected internal override void Update()
        {
            // An empty Next means no request. It is emptied again after the call because this
            // component sits on a surviving object, whose later updates would otherwise ask for
            // the same load again.
            if (Next == "") return;
            SceneManager.LoadScene(Next);
            Next = "";
            Stillhere = GameObject.Find("enemy") != null;
        }
    }

    /// <summary>
    /// The builder runs when the scene is loaded, not here. Objects are created in the order given,
    /// which the merge test relies on.
    /// </summary>
    private void Register(string name, params string[] objects)
        => _host.Engine.Scenes.Register(SceneDefinition.FromBuilder(name, _ =>
        {
            foreach (var o in objects) new GameObject(o).AddComponent<Marker>();
        }));

    [Fact]
    public void Async_load_holds_at_ninety_percent_until_activation_is_allowed()
    {
        Register("Loading", "bar");
        Register("1", "enemy");
        // The order gives the build indexes: "Loading" is 0 and "1" is 1, so LoadSceneAsync(1)
        // below picks the scene by index, not by its name.
        _host.Engine.Scenes.SetBuildOrder(new[] { "Loading", "1" });
        _host.Engine.Scenes.LoadNow("Loading");

        var op = SceneManager.LoadSceneAsync(1, LoadSceneMode.Additive);
        op.allowSceneActivation = false;
        int completed = 0;
        op.completed += _ => completed++;
        // Several frames pass to show that progress stays at 0.9 while activation is held back.
        _host.Step(5);
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.Null(GameObject.Find("enemy"));

        op.allowSceneActivation = true;
        _host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal(1, completed);
        Assert.True(GameObject.Find("enemy")!.GetComponent<Marker>()!.Awoke);
        Assert.Equal(2, SceneManager.sceneCount);
        Assert.Equal("Loading", SceneManager.GetActiveScene().name); // additive leaves the active scene alone
        Assert.Equal(1, op.Scene!.buildIndex);
    }

    [Fact]
    public void Merging_moves_every_root_and_unloads_the_source()
    {
        Register("Loading", "bar", "label");
        Register("1", "enemy");
        var loading = _host.Engine.Scenes.LoadNow("Loading");
        var level = _host.Engine.Scenes.LoadNow("1", LoadSceneMode.Additive);
        SceneManager.MergeScenes(loading, level);
        Assert.Equal(1, SceneManager.sceneCount);
        // The target's own root stays first and the moved roots follow in their old order.
        Assert.Equal(new[] { "enemy", "bar", "label" }, level.GetRootGameObjects().Select(g => g.name));
        Assert.Same(level, GameObject.Find("bar")!.scene);
        Assert.Same(level, SceneManager.GetActiveScene());
    }

    [Fact]
    public void Single_load_replaces_everything_but_the_survivors()
    {
        Register("1", "enemy");
        Register("2", "boss");
        _host.Engine.Scenes.LoadNow("1");
        var manager = new GameObject("Manager");
        EngineObject.DontDestroyOnLoad(manager);
        // Taken before the load so the same reference can be tested afterwards. It still points to
        // an object then, so the == null check relies on the type's own equality operator to
        // report a destroyed one.
        var enemy = GameObject.Find("enemy")!;

        var loader = manager.AddComponent<Loader>();
        loader.Next = "2";
        _host.Step();
        Assert.True(loader.Stillhere); // a load asked for in a frame happens at its end
        Assert.True(enemy == null);
        Assert.False(manager == null);
        Assert.NotNull(GameObject.Find("boss"));
        Assert.NotNull(GameObject.Find("Manager"));
        Assert.Equal("2", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_scene_whose_build_fails_leaves_nothing_behind()
    {
        Register("1", "enemy");
        _host.Engine.Scenes.LoadNow("1");
        _host.Engine.Scenes.Register(SceneDefinition.FromBuilder("broken", _ =>
        {
            new GameObject("half").AddComponent<Marker>();
            throw new InvalidDataException("bad field");
        }));
        // Taken after the enemy has awoken. The broken builder adds a Marker before it throws, so
        // an unchanged count shows that Awake waits until the build has succeeded.
        int before = Marker.Awakes;
        var op = SceneManager.LoadSceneAsync("broken", LoadSceneMode.Additive);
        _host.Step(3);
        Assert.True(op.isDone);
        Assert.Contains("bad field", op.Error);
        Assert.Null(GameObject.Find("half"));
        Assert.NotNull(GameObject.Find("enemy"));
        Assert.Equal(before, Marker.Awakes);
        Assert.Contains(_host.LogLines, l => l.Contains("broken") && l.Contains("bad field"));
    }

    [Fact]
    public void Unknown_scene_names_are_refused()
    {
        // Both calls throw at once, without a frame being stepped, so a bad name or index reaches
        // the caller and not the operation's Error.
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("../../etc/passwd"));
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadSceneAsync(42));
    }
}
