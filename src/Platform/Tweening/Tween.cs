using Railshot.Platform.UI;

namespace Railshot.Platform.Tweening;

/// <summary>
/// One running change of a value over time. Made by the tween calls (<see cref="TweenCalls"/>),
/// configured with the chainable methods, advanced by the engine after the behaviours' updates.
/// A tween whose target is destroyed stops silently.
/// </summary>
public sealed class Tween
{
    private enum Phase { Idle, Running, Paused, Complete, Stopped }

    private readonly TweenSystem _system;
    private Phase _phase = Phase.Idle;
    private bool _captured;
    private float _delayLeft;
    private float _elapsed;
    private Action? _onComplete;
    private Action? _onStep;
    private Vector3 _start;
    private Vector3 _end;

    internal readonly TweenKind Kind;
    internal readonly EngineObject? Owner;
    internal readonly Transform? Transform;
    internal readonly IFadeable? Fadeable;
    internal readonly Action<float>? Setter;
    internal readonly Vector3 Target;
    internal readonly float FromValue;
    internal bool InSystem;
    internal int CreatedFrame;

    internal Tween(TweenSystem system, TweenKind kind, EngineObject? owner, Transform? transform, IFadeable? fadeable,
        Action<float>? setter, Vector3 target, float duration, float fromValue = 0f)
    {
        _system = system;
        Kind = kind;
        Owner = owner;
        Transform = transform;
        Fadeable = fadeable;
        Setter = setter;
        Target = target;
        FromValue = fromValue;
        Duration = MathF.Max(0f, duration);
    }

    internal float Duration { get; }

    internal float Delay { get; private set; }

    internal Ease Ease { get; private set; } = Ease.OutQuad;

    internal bool IsUnscaled { get; private set; }

    internal bool IsRelative { get; private set; }

    internal bool IsBackwards { get; private set; }

    /// <summary>Passes to run; -1 runs for ever.</summary>
    internal int Loops { get; private set; } = 1;

    internal LoopMode LoopMode { get; private set; }

    internal float JumpHeight { get; set; }

    internal int JumpCount { get; set; } = 1;

    internal bool IsPlaying => _phase == Phase.Running;

    internal bool IsComplete => _phase == Phase.Complete;

    /// <summary>Running or paused: neither finished nor stopped.</summary>
    internal bool IsActive => _phase is Phase.Running or Phase.Paused or Phase.Idle;

    // ---- configuration (chainable) ------------------------------------------------------------

    public Tween WithEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds before the tween starts (and takes its start value).</summary>
    public Tween WithDelay(float seconds)
    {
        Delay = MathF.Max(0f, seconds);
        if (!_captured) _delayLeft = Delay;
        return this;
    }

    /// <summary>Runs on real time, ignoring the time scale.</summary>
    internal Tween Unscaled(bool unscaled = true)
    {
        IsUnscaled = unscaled;
        return this;
    }

    /// <summary>The target value is an offset from the start value.</summary>
    internal Tween Relative(bool relative = true)
    {
        IsRelative = relative;
        return this;
    }

    /// <summary>Runs from the target value back to the current one; the value jumps to the target at once (so set <see cref="Relative"/> first).</summary>
    internal Tween Backwards()
    {
        IsBackwards = true;
        _captured = false;
        Capture();
        Apply(0f, 0f);
        return this;
    }

    internal Tween Looping(int loops, LoopMode mode = LoopMode.Restart)
    {
        Loops = loops == 0 ? 1 : loops < 0 ? -1 : loops;
        LoopMode = mode;
        return this;
    }

    /// <summary>Called once when the tween finishes (never when it is stopped or its target destroyed).</summary>
    public Tween OnComplete(Action callback)
    {
        _onComplete += callback;
        return this;
    }

    /// <summary>Called after every step that changed the value.</summary>
    internal Tween OnStep(Action callback)
    {
        _onStep += callback;
        return this;
    }

    // ---- control -------------------------------------------------------------------------------

    internal void Pause()
    {
        if (_phase is Phase.Running or Phase.Idle) _phase = Phase.Paused;
    }

    /// <summary>Starts or resumes; a finished tween stays finished (use <see cref="Restart"/>).</summary>
    internal void Play()
    {
        if (_phase is Phase.Complete or Phase.Stopped) return;
        _phase = Phase.Running;
        _system.Attach(this);
    }

    /// <summary>Back to the start value, paused, with the delay to wait again.</summary>
    internal void Rewind()
    {
        if (_phase == Phase.Stopped) return;
        if (!_captured && !TargetAlive()) return;
        Capture();
        _elapsed = 0f;
        _delayLeft = Delay;
        Apply(0f, 0f);
        _phase = Phase.Paused;
    }

    /// <summary>Back to the start value and playing, finished or not.</summary>
    internal void Restart()
    {
        if (_phase == Phase.Stopped) return;
        if (_captured) Rewind();
        else _delayLeft = Delay;
        _elapsed = 0f;
        _phase = Phase.Running;
        _system.Attach(this);
    }

    /// <summary>Jumps to the end value and finishes, calling the completion callback.</summary>
    internal void Complete()
    {
        if (_phase is Phase.Complete or Phase.Stopped) return;
        if (!TargetAlive()) { _phase = Phase.Stopped; return; }
        Capture();
        Finish();
    }

    /// <summary>Stops for good. With <paramref name="complete"/> the value first jumps to its end.</summary>
    internal void Stop(bool complete = false)
    {
        if (_phase == Phase.Stopped) return;
        if (complete && _phase != Phase.Complete && TargetAlive())
        {
            Capture();
            ApplyEnd();
        }
        _phase = Phase.Stopped;
    }

    // ---- stepping --------------------------------------------------------------------------------

    /// <summary>Advances by the frame time; false once the tween leaves the running list.</summary>
    internal bool Step(float scaledDt, float unscaledDt)
    {
        if (_phase == Phase.Paused) return true;
        if (_phase != Phase.Running) return false;
        if (!TargetAlive())
        {
            _phase = Phase.Stopped;
            return false;
        }
        float dt = IsUnscaled ? unscaledDt : scaledDt;
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return true;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        Capture();
        _elapsed += dt;

        float d = Duration;
        if (d <= 0f || (Loops > 0 && _elapsed >= d * Loops - 1e-6f))
        {
            Finish();
            return false;
        }
        int pass = (int)(_elapsed / d);
        float local = (_elapsed - pass * d) / d;
        bool reverse = LoopMode == LoopMode.Yoyo && (pass & 1) == 1;
        float linear = reverse ? 1f - local : local;
        Apply(Easing.Evaluate(Ease, linear), linear);
        _onStep?.Invoke();
        return true;
    }

    private void Finish()
    {
        bool endsAtStart = LoopMode == LoopMode.Yoyo && Loops > 0 && (Loops & 1) == 0;
        if (endsAtStart) Apply(0f, 0f);
        else ApplyEnd();
        _phase = Phase.Complete;
        _onStep?.Invoke();
        _onComplete?.Invoke();
    }

    private bool TargetAlive() => Owner is null || Owner.IsAlive;

    private void Capture()
    {
        if (_captured) return;
        _captured = true;
        Vector3 current = Kind switch
        {
            TweenKind.Move or TweenKind.Jump => Transform!.position,
            TweenKind.LocalMove => Transform!.localPosition,
            TweenKind.Scale => Transform!.localScale,
            TweenKind.Rotate => Transform!.eulerAngles,
            TweenKind.LocalRotate => Transform!.localEulerAngles,
            TweenKind.Fade => new Vector3(Fadeable!.alpha, 0f, 0f),
            _ => new Vector3(FromValue, 0f, 0f),
        };
        Vector3 target = IsRelative ? current + Target : Target;
        if (Kind is TweenKind.Rotate or TweenKind.LocalRotate && !IsRelative)
        {
            // Absolute angles turn the short way round; relative ones may spin.
            target = current + new Vector3(
                MathUtil.DeltaAngle(current.X, Target.X),
                MathUtil.DeltaAngle(current.Y, Target.Y),
                MathUtil.DeltaAngle(current.Z, Target.Z));
        }
        if (IsBackwards) (_start, _end) = (target, current);
        else (_start, _end) = (current, target);
    }

    private void ApplyEnd() => Set(_end);

    private void Apply(float eased, float linear)
    {
        var v = _start + (_end - _start) * eased;
        if (Kind == TweenKind.Jump && JumpHeight != 0f)
        {
            float f = linear * Math.Max(1, JumpCount);
            f -= MathF.Floor(f);
            v.Y += JumpHeight * 4f * f * (1f - f);
        }
        Set(v);
    }

    private void Set(Vector3 v)
    {
        switch (Kind)
        {
            case TweenKind.Move:
            case TweenKind.Jump:
                Transform!.position = v;
                break;
            case TweenKind.LocalMove:
                Transform!.localPosition = v;
                break;
            case TweenKind.Scale:
                Transform!.localScale = v;
                break;
            case TweenKind.Rotate:
                Transform!.rotation = Rotations.Euler(v);
                break;
            case TweenKind.LocalRotate:
                Transform!.localRotation = Rotations.Euler(v);
                break;
            case TweenKind.Fade:
                Fadeable!.alpha = v.X;
                break;
            default:
                Setter?.Invoke(v.X);
                break;
        }
    }
}
