namespace Railshot.Platform.Tweening;

/// <summary>The engine's running tweens, advanced once per frame after the behaviours' updates.</summary>
internal sealed class TweenSystem : EngineSystem
{
    private readonly Engine _engine;
    private readonly List<Tween> _running = new();

    public TweenSystem(Engine engine) => _engine = engine;

    public static TweenSystem Of(Engine engine) => engine.Service(static e => new TweenSystem(e));

    /// <summary>Tweens in the running list (playing, paused or waiting out a delay).</summary>
    public int Count => _running.Count;

    internal void Attach(Tween t)
    {
        if (t.InSystem) return;
        t.InSystem = true;
        t.CreatedFrame = _engine.Clock.frameCount;
        _running.Add(t);
    }

    internal override void Update(float dt)
    {
        int frame = _engine.Clock.frameCount;
        float unscaled = _engine.Clock.unscaledDeltaTime;
        int count = _running.Count;
        int write = 0;
        for (int i = 0; i < count; i++)
        {
            var t = _running[i];
            bool keep;
            // A tween started during this frame counts its time from the next one.
            if (t.CreatedFrame == frame && _engine.InFrame)
            {
                keep = t.IsActive;
            }
            else
            {
                try
                {
                    keep = t.Step(dt, unscaled);
                }
                catch (Exception ex)
                {
                    _engine.ReportException(null, "Tween", ex);
                    keep = t.IsActive;
                }
            }
            if (keep) _running[write++] = t;
            else t.InSystem = false;
        }
        // Tweens started by callbacks during the pass were appended after the walked range.
        for (int i = count; i < _running.Count; i++) _running[write++] = _running[i];
        _running.RemoveRange(write, _running.Count - write);
    }

    /// <summary>Stops every tween whose target is <paramref name="target"/> (or an object's component or transform).</summary>
    public int Kill(EngineObject target, bool complete = false)
    {
        var go = GameObjectOf(target);
        int n = 0;
        foreach (var t in _running.ToArray())
        {
            if (t.Owner is null || !t.IsActive) continue;
            if (!ReferenceEquals(t.Owner, target) && (go is null || !ReferenceEquals(GameObjectOf(t.Owner), go))) continue;
            t.Stop(complete);
            n++;
        }
        return n;
    }

    internal bool HasTweensOn(EngineObject target)
    {
        var go = GameObjectOf(target);
        foreach (var t in _running)
            if (t.IsActive && t.Owner is not null && (ReferenceEquals(t.Owner, target) || go is not null && ReferenceEquals(GameObjectOf(t.Owner), go)))
                return true;
        return false;
    }

    private static GameObject? GameObjectOf(EngineObject o) => o switch
    {
        GameObject g => g,
        Component c when !c.IsDestroyed => c.gameObject,
        _ => null,
    };
}
