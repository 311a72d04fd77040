namespace Railshot.Game.Playground;

/// <summary>A click switches a component on or off (the self-firing launcher).</summary>
public sealed class ToggleOnTry : Behaviour
{
    public Behaviour? target;
    public string station = "";

    /// <summary>Scene entry point (the station's try).</summary>
    public void Toggle()
    {
        if (target == null) return;
        target.enabled = !target.enabled;
        if (station.Length > 0) PlaygroundCounters.Add(station, target.enabled ? "switched on" : "switched off");
    }
}
