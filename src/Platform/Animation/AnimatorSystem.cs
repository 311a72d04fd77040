/*
 * Keeps a list of animators and steps each in the order added, on scaled or unscaled time as the
 * animator asks.
 */
namespace Railshot.Platform.Animation;

/// <summary>Advances the engine's live animators once per frame, after tweens.</summary>
internal sealed class AnimatorSystem : EngineSystem
{
    private readonly Engine _engine;
    private readonly List<Animator?> _live = new();
    private int _holes;

    public AnimatorSystem(Engine engine) => _engine = engine;

    public static AnimatorSystem Of(Engine engine) => engine.Service(static e => new AnimatorSystem(e));

    internal void Add(Animator a) => _live.Add(a);

    internal void Remove(Animator a)
    {
        int i = _live.IndexOf(a);
        if (i < 0) return;
        // Leaves a hole instead of shifting the list, so an animator removed during Update does
        // not make the loop skip its neighbour.
        _live[i] = null;
        _holes++;
    }

    internal override void Update(float dt)
    {
        float unscaled = _engine.Clock.unscaledDeltaTime;
        // Fixed before the loop, so animators added during a step wait until the next Update.
        int count = _live.Count;
        for (int i = 0; i < count; i++)
        {
            var a = _live[i];
            if (a is null || a.IsDestroyed) continue;
            try
            {
                a.Step(a.unscaledTime ? unscaled : dt);
            }
            catch (Exception ex)
            {
                _engine.ReportException(a, "Animator", ex);
            }
        }
        if (_holes > 0)
        {
            _live.RemoveAll(static a => a is null);
            _holes = 0;
        }
    }
}
