using Railshot.Platform.UI;

namespace Railshot.Platform.Tweening;

/// <summary>
/// A list of tweens set in scene data, played together or by id. A tween takes its start value when it
/// first runs (or is first rewound); rewinding returns there, restarting plays again from there, and
/// playing a finished tween does nothing.
/// </summary>
public sealed class TweenAnimation : Behaviour
{
    public List<TweenEntry> tweens = new();

    private Tween?[] _made = Array.Empty<Tween?>();

    protected internal override void Start()
    {
        for (int i = 0; i < tweens.Count; i++)
            if (tweens[i].autoPlay) Get(i)?.Play();
    }

    /// <summary>Plays (or resumes) every tween.</summary>
    public void Play() => ForAll(null, static t => t.Play());

    /// <summary>Every tween back to its start value, paused.</summary>
    public void Rewind() => ForAll(null, static t => t.Rewind());

    /// <summary>Every tween from its start value again.</summary>
    public void Restart() => ForAll(null, static t => t.Restart());

    public void PlayById(string id) => ForAll(id, static t => t.Play());

    internal void RestartById(string id) => ForAll(id, static t => t.Restart());

    /// <summary>True while any of the tweens runs.</summary>
    public bool IsPlaying
    {
        get
        {
            foreach (var t in _made)
                if (t is { IsPlaying: true }) return true;
            return false;
        }
    }

    private void ForAll(string? id, Action<Tween> act)
    {
        for (int i = 0; i < tweens.Count; i++)
        {
            if (id is not null && tweens[i].id != id) continue;
            var t = Get(i);
            if (t is not null) act(t);
        }
    }

    private Tween? Get(int i)
    {
        if (_made.Length < tweens.Count) Array.Resize(ref _made, tweens.Count);
        var existing = _made[i];
        if (existing is not null && existing.IsActive || existing is { IsComplete: true }) return existing;
        if (IsDestroyed) return null;
        return _made[i] = Make(tweens[i]);
    }

    private Tween? Make(TweenEntry e)
    {
        var go = e.target != null ? e.target! : gameObject;
        Tween t;
        if (e.kind == TweenKind.Fade)
        {
            var f = go.GetComponent<IFadeable>();
            if (f is null) return null;
            t = TweenCalls.Make(TweenKind.Fade, null, f, new Vector3(e.endAlpha, 0f, 0f), e.duration);
        }
        else if (e.kind == TweenKind.Value)
        {
            return null;
        }
        else
        {
            t = TweenCalls.Make(e.kind, go.transform, null, e.endValue, e.duration);
            if (e.kind == TweenKind.Jump)
            {
                t.JumpHeight = e.jumpHeight;
                t.JumpCount = Math.Max(1, e.jumps);
            }
        }
        t.WithEase(e.ease).WithDelay(e.delay).Unscaled(e.unscaled).Relative(e.relative).Looping(e.loops, e.loopMode);
        var calls = e.onComplete;
        if (calls.ListenerCount > 0) t.OnComplete(calls.Invoke);
        if (e.backwards) t.Backwards();
        return t;
    }

    internal override void OnRemoved()
    {
        foreach (var t in _made) t?.Stop();
        base.OnRemoved();
    }
}
