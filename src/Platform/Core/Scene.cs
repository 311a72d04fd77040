namespace Railshot.Platform.Core;

/// <summary>A loaded scene: its name, build index and root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> Roots = new();

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }

    public int buildIndex { get; }

    internal bool isLoaded { get; set; }

    /// <summary>Makes room ahead for <paramref name="count"/> more root objects (pieces a fight will set loose).</summary>
    public void ReserveRoots(int count) => Roots.EnsureCapacity(Roots.Count + count);

    internal GameObject[] GetRootGameObjects() => Roots.Where(r => !r.IsDestroyed).ToArray();

    internal int IndexOfRoot(GameObject go) => Roots.IndexOf(go);

    public override string ToString() => $"Scene {name} (#{buildIndex})";
}
