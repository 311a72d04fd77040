/*
 * Polls the pointer and the figure each frame and turns changes into "beam" counters. The
 * pointer's running totals go through Max, so repeating them adds nothing, while hits come from
 * comparing part health with the last values seen.
 */
using Railshot.Game.Enemies;
using Railshot.Game.Weapons;

namespace Railshot.Game.Playground;

/// <summary>Counts what the beam did: props grabbed, props pushed, and the health the target figure lost to them.</summary>
public sealed class BeamStation : Behaviour
{
    public LaserPointer? pointer;
    public Respawner? figure;

    private readonly Dictionary<MeshSplit, float> _health = new();
    private GameObject? _watched;

    protected override void Update()
    {
        if (pointer != null)
        {
            PlaygroundCounters.Max("beam", "grabs", pointer.Grabs);
            PlaygroundCounters.Max("beam", "pushes", pointer.Pushes);
        }
        var current = figure != null ? figure.current : null;
        if (current != _watched)
        {
            _health.Clear();
            _watched = current;
            if (current != null)
                foreach (var part in current.GetComponentsInChildren<MeshSplit>(true)) _health[part] = part.health;
        }
        // The keys are copied first because the loop writes to the table. A part that is gone
        // reads as 0, so its loss counts once; a drop from 3 to 1 within one frame is also one
        // hit.
        foreach (var part in _health.Keys.ToArray())
        {
            float now = part == null ? 0f : part.health;
            if (now < _health[part!])
            {
                PlaygroundCounters.Add("beam", "hits");
                _health[part!] = now;
            }
        }
    }
}
