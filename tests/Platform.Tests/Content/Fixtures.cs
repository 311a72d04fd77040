using Railshot.Platform.Content;

namespace Railshot.Platform.Tests.Content;

public enum Mood
{
    Calm,
    Angry = 5,
}

[Flags]
public enum Sides
{
    None = 0,
    Left = 1,
    Right = 2,
}

/// <summary>A small asset type with a resolver of its own, standing in for meshes and clips.</summary>
public sealed class FakeMesh(string name)
{
    public string Name { get; } = name;
}

[Serializable]
public sealed class Round
{
    public int[] targets = Array.Empty<int>();
    public string label = "";
    public Transform? spot;
    public Range range;
}

[Serializable]
public struct Range
{
    public float min;
    public float max;
}

/// <summary>A field of every value kind, with defaults that must survive when a file leaves them out.</summary>
public sealed class Everything : Behaviour
{
    public int count = 7;
    public float speed = 2.5f;
    public double precise;
    public long big;
    public byte small;
    public bool flag;
    public string? label = "default";
    public Mood mood;
    public Sides sides;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.white;
    public int[] numbers = Array.Empty<int>();
    public List<string> words = new();
    public Round[] rounds = Array.Empty<Round>();
    public Range range;
    public int? maybe;
    public FakeMesh? mesh;
    public FakeMesh[] meshes = Array.Empty<FakeMesh>();
#pragma warning disable CS0649, IDE0044 // set by scene data
    [SceneValue] private int secret;
#pragma warning restore CS0649, IDE0044

    public int Secret => secret;

    public int Power { get; set; }
}

/// <summary>Every kind of reference to another object.</summary>
public sealed class Links : Behaviour
{
    public GameObject? target;
    public Transform? spot;
    public Everything? other;
    public Links[] peers = Array.Empty<Links>();
    public List<Transform> spots = new();
    public GameObject? projectile;
    public Shooter? shooterTemplate;
    public SceneEvent onClick = new();
    public GameObject? nothing;
}

public sealed class Shooter : Behaviour
{
    public GameObject? bullet;
    public float rate = 1f;
    public int fired;
    public int awakes;

    protected internal override void Awake() => awakes++;

    public void Fire() => fired++;

    public void FireTimes(int n) => fired += n;
}

public sealed class Health : Behaviour
{
    public float health = 3f;
    public GameObject? owner;
    public Transform? head;
}

public sealed class Bullet : Behaviour
{
    public float damage = 1f;
    public GameObject? splinter;
    public int awakes;

    protected internal override void Awake() => awakes++;
}

/// <summary>Stands in for a level's flow controller: the example contract checks its groups.</summary>
public sealed class Flow : Behaviour
{
    public GameObject[] groups = Array.Empty<GameObject>();
}

/// <summary>Example contract: a level scene ("1" to "10") has one Flow with exactly three groups.</summary>
public sealed class LevelHasThreeGroups : ISceneContract
{
    public IEnumerable<ContentProblem> Check(SceneCheck scene)
    {
        if (scene.IsPrefab || !int.TryParse(scene.Name, out int n) || n is < 1 or > 10) yield break;
        var flow = scene.Find<Flow>();
        if (flow is null) yield return scene.Problem("Flow", "a level needs a Flow");
        else if (flow.groups.Length != 3) yield return scene.Problem(flow, "groups", $"a level has three enemy groups, not {flow.groups.Length}");
    }
}

/// <summary>Registers the fake meshes on every engine that compiles content, throwaway ones included.</summary>
public sealed class FakeMeshes : IContentSetup
{
    public void Setup(Engine engine)
        => Assets.Of(engine).AddResolver(n => n is "cube" or "sphere" or "cylinder" ? new FakeMesh(n) : null, () => new[] { "cube", "sphere", "cylinder" });
}

public static class Fixture
{
    public static readonly ContentTypes Types = ContentTypes.Default.With(
        typeof(Everything), typeof(Links), typeof(Shooter), typeof(Health), typeof(Bullet), typeof(Flow), typeof(LevelHasThreeGroups), typeof(FakeMeshes));
}

/// <summary>A headless engine with content held in memory.</summary>
internal sealed class ContentHost : IDisposable
{
    public ContentHost()
    {
        Library = new ContentLibrary(Host.Engine, Files, Fixture.Types);
    }

    public HeadlessHost Host { get; } = new();

    public MemoryContent Files { get; } = new();

    public ContentLibrary Library { get; }

    public Engine Engine => Host.Engine;

    public Scene Load(string name, string json)
    {
        Files.Scene(name, json);
        return Load(name);
    }

    public Scene Load(string name)
    {
        if (!Engine.Scenes.IsRegistered(name)) Engine.Scenes.Register(Library.Define(name));
        return Engine.Scenes.LoadNow(name);
    }

    /// <summary>The problems a failed load reported.</summary>
    public IReadOnlyList<ContentProblem> LoadFails(string name)
    {
        var ex = Assert.Throws<InvalidOperationException>(() => Load(name));
        return Assert.IsType<ContentException>(ex.InnerException).Problems;
    }

    /// <summary>An object by path from the roots of the active scene, inactive ones included.</summary>
    public GameObject Get(string path)
    {
        var parts = path.Split('/', 2);
        var root = SceneManager.GetActiveScene().GetRootGameObjects().First(r => r.name == parts[0]);
        return parts.Length == 1 ? root : root.transform.Find(parts[1])?.gameObject ?? throw new InvalidOperationException($"no {path}");
    }

    public void Dispose() => Host.Dispose();
}
