namespace Railshot.Game.Playground;

/// <summary>Counts each copy of its object once, on its first frame, under a station's counter.</summary>
public sealed class PlaygroundCount : Behaviour
{
    public string station = "";
    public string what = "";
    /// <summary>Counted when the copy goes, if set.</summary>
    public string gone = "";

    protected override void Start()
    {
        if (station.Length > 0 && what.Length > 0) PlaygroundCounters.Add(station, what);
    }

    protected override void OnDestroy()
    {
        if (station.Length > 0 && gone.Length > 0) PlaygroundCounters.Add(station, gone);
    }
}
