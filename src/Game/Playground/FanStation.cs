/*
 * Polls the fan and the balls each frame, counting a press when the fan goes from off to on and a
 * ball once per flight.
 */
using Railshot.Game.Enemies;

namespace Railshot.Game.Playground;

/// <summary>Counts the fan's work: the button pressed, and loose balls sent flying once it spins.</summary>
public sealed class FanStation : Behaviour
{
    public Obstacler? fan;
    public Rigidbody[] balls = Array.Empty<Rigidbody>();

    private bool _on;
    private readonly HashSet<int> _blown = new();

    protected override void Update()
    {
        if (fan == null) return;
        if (fan.fanActive && !_on) PlaygroundCounters.Add("fan", "presses");
        _on = fan.fanActive;
        foreach (var b in balls)
        {
            if (b == null) continue;
            int id = b.GetInstanceID();
            // Squared speeds: a ball counts above 2 units per second and can count again only
            // after slowing below 0.1, so wavering between the two adds nothing.
            bool flying = b.velocity.LengthSquared() > 4f;
            if (_on && flying && _blown.Add(id)) PlaygroundCounters.Add("fan", "balls blown");
            if (!flying && b.velocity.LengthSquared() < 0.01f) _blown.Remove(id);
        }
    }
}
