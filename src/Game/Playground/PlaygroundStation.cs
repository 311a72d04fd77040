namespace Railshot.Game.Playground;

/// <summary>
/// One corner of the playground: where the camera stands to look at it, what comes alive while it is the
/// current station (the parts that read the pointer), and what a click in the view does when nothing there
/// reads the pointer by itself.
/// </summary>
public sealed class PlaygroundStation : Behaviour
{
    public string key = "";
    public string title = "";
    public string hint = "";
    public Transform? view;
    public GameObject? live;
    public SceneEvent onTry = new();

    /// <summary>A line of what this station has done ("grabs 3 · pushes 2").</summary>
    public string Summary()
    {
        if (!PlaygroundCounters.All.TryGetValue(key, out var counts) || counts.Count == 0) return "";
        return string.Join("   ", counts.Select(kv => $"{kv.Key} {kv.Value}"));
    }
}
