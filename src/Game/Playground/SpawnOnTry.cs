namespace Railshot.Game.Playground;

/// <summary>A click makes a copy of a template here (a ball filler, a crate that removes itself).</summary>
public sealed class SpawnOnTry : Behaviour
{
    public GameObject? template;
    public string station = "";
    public string what = "made";
    public float spread = 1f;

    private int _n;

    /// <summary>Scene entry point (the station's try).</summary>
    public void Spawn()
    {
        if (template == null) return;
        var offset = new Vector3(((_n++ % 3) - 1) * spread, 0f, 0f);
        Instantiate(template, transform.position + offset, transform.rotation);
        if (station.Length > 0) PlaygroundCounters.Add(station, what);
    }
}
