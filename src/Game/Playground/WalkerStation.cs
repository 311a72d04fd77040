using Railshot.Game.Enemies;

namespace Railshot.Game.Playground;

/// <summary>A click sets the walker running or walking; each waypoint that turns it round is counted.</summary>
public sealed class WalkerStation : Behaviour
{
    public Patroler? walker;

    private bool _reached;

    /// <summary>Scene entry point (the station's try).</summary>
    public void Toggle()
    {
        if (walker == null) return;
        walker.running = !walker.running;
        PlaygroundCounters.Add("walker", "pace changes");
    }

    protected override void Update()
    {
        if (walker == null) return;
        if (walker.reached != _reached) PlaygroundCounters.Add("walker", "turns");
        _reached = walker.reached;
    }
}
