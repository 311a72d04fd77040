/*
 * Setters and Play may be called at any time: they go through Ensure, which builds the arrays for
 * the assigned controller, and change only parameter values or layer states. Step does the rest in
 * a fixed order. It moves each layer's clock, gathers the events passed, takes at most one
 * transition per layer, then poses, writes and lastly calls the events. Transforms are looked up
 * at the first Step after a controller is assigned, so until then there is no pose to fade from.
 * Parameters are shared by the layers, which are stepped in index order.
 */
namespace Railshot.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the transforms below its object: parameters drive
/// transitions between states, states play keyframed clips, and clip events call methods by name on
/// the components of this object. Advanced once per frame after the behaviours' updates (and tweens).
/// </summary>
public sealed partial class Animator : Behaviour
{
    /// <summary>The controller played; bound by name in scene data.</summary>
    public AnimatorController? runtimeAnimatorController;

    /// <summary>Multiplies the playback rate of every state.</summary>
    public float speed = 1f;

    /// <summary>Runs on real time, ignoring the time scale.</summary>
    public bool unscaledTime;

    /// <summary>
    /// Playback of one layer. It is a struct in an array, so code that changes it must index the
    /// array or take a ref; a plain local would be a copy.
    /// </summary>
    private struct LayerRun
    {
        public int State;
        /// <summary>
        /// Clip seconds since the state was entered, not wrapped for loops: in the third pass of a
        /// 2 s loop it lies between 4 and 6.
        /// </summary>
        public float Time;
        /// <summary>
        /// Events up to and including this time are already dealt with; the next window opens just
        /// after it.
        /// </summary>
        public float EventsFrom;
        public bool Fading;
        public float FadeTime;
        public float FadeDuration;
        public float Weight;
    }

    /// <summary>
    /// The controller the arrays below were sized for; Ensure compares it with the public field to
    /// notice a swap.
    /// </summary>
    private AnimatorController? _controller;
    /// <summary>
    /// Every parameter as a float, by parameter index: a bool or trigger is 0 or 1, an integer is
    /// kept rounded.
    /// </summary>
    private float[] _values = Array.Empty<float>();
    private LayerRun[] _layers = Array.Empty<LayerRun>();
    private bool _bound;
    /// <summary>
    /// By binding index, like the rest, pose and layer arrays; null where no transform was found.
    /// </summary>
    private Transform?[] _targets = Array.Empty<Transform?>();
    private Vector3[] _restV = Array.Empty<Vector3>();
    private Quaternion[] _restQ = Array.Empty<Quaternion>();
    private Vector3[] _poseV = Array.Empty<Vector3>();
    private Quaternion[] _poseQ = Array.Empty<Quaternion>();
    private Vector3[] _layerV = Array.Empty<Vector3>();
    private Quaternion[] _layerQ = Array.Empty<Quaternion>();
    private Vector3[][] _fromV = Array.Empty<Vector3[]>();
    private Quaternion[][] _fromQ = Array.Empty<Quaternion[]>();
    private readonly List<AnimationEvent> _firing = new();
    private bool _wasLive;

    // ---- parameters --------------------------------------------------------------------------

    public void SetInteger(string name, int value) => Set(name, value);

    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f);

    /// <summary>Sets a trigger (or a bool); it stays set until a transition that tests it is taken.</summary>
    public void SetTrigger(string name) => Set(name, 1f);

    public int GetInteger(string name) => (int)MathF.Round(Get(name));

    public bool GetBool(string name) => Get(name) != 0f;

    /// <summary>
    /// A name the controller lacks is ignored, as is any call while no controller is assigned.
    /// </summary>
    private void Set(string name, float value)
    {
        if (!Ensure()) return;
        int i = _controller!.ParameterIndex(name);
        if (i < 0) return;
        if (_controller.Parameters[i].Type == AnimatorParameterType.Int) value = MathF.Round(value);
        _values[i] = value;
    }

    /// <summary>
    /// An unknown name reads as 0, the same as an unset parameter.
    /// </summary>
    private float Get(string name)
    {
        if (!Ensure()) return 0f;
        int i = _controller!.ParameterIndex(name);
        return i < 0 ? 0f : _values[i];
    }

    // ---- states -------------------------------------------------------------------------------

    /// <summary>
    /// Jumps to a state at once. With no time given, a state already playing goes on untouched;
    /// with a normalised time the state (re)starts there. Layer -1 means the first layer that has it.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => Go(stateName, layer, normalizedTime, 0f);

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (!Ensure() || layer < 0 || layer >= _layers.Length) return default;
        var state = _controller!.Layers[layer].States[_layers[layer].State];
        return new AnimatorStateInfo(state, _layers[layer].Time, state.Speed * speed);
    }

    /// <summary>
    /// A normalised time is scaled by the clip's length: 0.5 in a 2 s clip starts at 1 s. A state
    /// without a clip counts as 1 s long.
    /// </summary>
    private void Go(string stateName, int layer, float normalizedTime, float fade)
    {
        if (!Ensure()) return;
        var layers = _controller!.Layers;
        for (int l = 0; l < layers.Length; l++)
        {
            if (layer >= 0 && l != layer) continue;
            int s = layers[l].IndexOf(stateName);
            if (s < 0) continue;
            // Returns rather than trying the next layer: the first layer that has the state
            // settles the call, even when nothing needs changing.
            if (float.IsNegativeInfinity(normalizedTime) && _layers[l].State == s) return;
            var clip = layers[l].States[s].Clip;
            float t = float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime * (clip?.Length ?? 1f);
            Enter(l, s, fade, t);
            return;
        }
    }

    // ---- lifecycle ------------------------------------------------------------------------------

    internal override void SetLive(bool live)
    {
        var sys = AnimatorSystem.Of(Engine.Current);
        if (live)
        {
            sys.Add(this);
            // Coming back after being switched off starts from the default states again.
            if (_wasLive && _controller is not null) ResetStates();
            // Set only after the test above, so a state chosen with Play before the first
            // activation is kept.
            _wasLive = true;
        }
        else
        {
            sys.Remove(this);
        }
    }

    /// <summary>
    /// Makes the per-controller arrays ahead (a level's start screen), so a figure that comes to life in a fight
    /// allocates nothing as it first plays; what it plays is the same either way.
    /// </summary>
    public void Prepare() => Ensure();

    /// <summary>
    /// False means there is no controller, and callers must then leave the arrays alone. A
    /// different controller rebuilds everything, so parameters return to their defaults; the same
    /// one costs a single reference comparison.
    /// </summary>
    private bool Ensure()
    {
        var c = runtimeAnimatorController;
        if (ReferenceEquals(c, _controller)) return c is not null;
        _controller = c;
        _bound = false;
        if (c is null) return false;
        _values = new float[c.Parameters.Length];
        for (int i = 0; i < _values.Length; i++) _values[i] = c.Parameters[i].DefaultValue;
        _layers = new LayerRun[c.Layers.Length];
        // The first layer has full weight whatever the controller gives it.
        for (int l = 0; l < _layers.Length; l++) _layers[l].Weight = l == 0 ? 1f : c.Layers[l].Weight;
        ResetStates();
        int n = c.Bindings.Length;
        _targets = new Transform?[n];
        _restV = new Vector3[n];
        _restQ = new Quaternion[n];
        _poseV = new Vector3[n];
        _poseQ = new Quaternion[n];
        _layerV = new Vector3[n];
        _layerQ = new Quaternion[n];
        _fromV = new Vector3[_layers.Length][];
        _fromQ = new Quaternion[_layers.Length][];
        for (int l = 0; l < _layers.Length; l++)
        {
            _fromV[l] = new Vector3[n];
            _fromQ[l] = new Quaternion[n];
        }
        return true;
    }

    /// <summary>
    /// Restarts states only: parameter values and layer weights survive, so a bool set before
    /// switching off still counts afterwards.
    /// </summary>
    private void ResetStates()
    {
        var layers = _controller!.Layers;
        for (int l = 0; l < _layers.Length; l++)
        {
            _layers[l].State = layers[l].DefaultState;
            _layers[l].Time = 0f;
            // Just below zero, because the window excludes its start: an event at time 0 would
            // otherwise be missed.
            _layers[l].EventsFrom = -1e-5f;
            _layers[l].Fading = false;
        }
    }

    /// <summary>
    /// An empty path is the animator's own transform, one with a slash is followed from there, and
    /// a bare name is searched for at depth. With keepRest, a transform that is still the same
    /// keeps its recorded rest value, so a pose in mid-animation is not taken for the rest.
    /// </summary>
    private void Bind(bool keepRest)
    {
        var c = _controller!;
        var root = transform;
        for (int b = 0; b < c.Bindings.Length; b++)
        {
            var (path, prop) = c.Bindings[b];
            var old = _targets[b];
            var t = path.Length == 0 ? root : path.Contains('/') ? root.Find(path) : root.FindDeep(path);
            if (t is null && c.Bindings[b].Path.Length > 0) t = FindSameName(b);
            _targets[b] = t;
            if (t is null || keepRest && ReferenceEquals(old, t)) continue;
            switch (prop)
            {
                case ClipProperty.Position: _restV[b] = t.localPosition; break;
                case ClipProperty.Scale: _restV[b] = t.localScale; break;
                default: _restQ[b] = t.localRotation; break;
            }
        }
        _bound = true;
    }

    // Another property of the same path may already have found the transform.
    private Transform? FindSameName(int b)
    {
        // Only earlier bindings are searched, since later entries of the target array are not yet
        // refreshed by this pass.
        var path = _controller!.Bindings[b].Path;
        for (int i = 0; i < b; i++)
            if (_controller.Bindings[i].Path == path && _targets[i] is { } t) return t;
        return null;
    }

    // ---- stepping --------------------------------------------------------------------------------

    internal void Step(float dt)
    {
        if (!Ensure()) return;
        // Must come before Pose and Write, so that the rest values are read before this step
        // touches the transforms.
        if (!_bound) Bind(keepRest: false);
        var c = _controller!;
        float d = dt * speed;
        _firing.Clear();
        for (int l = 0; l < _layers.Length; l++)
        {
            ref var run = ref _layers[l];
            var state = c.Layers[l].States[run.State];
            run.Time += d * state.Speed;
            if (run.Fading)
            {
                // Absolute, so a fade still finishes when a negative speed runs the state
                // backwards.
                run.FadeTime += MathF.Abs(d);
                if (run.FadeTime >= run.FadeDuration) run.Fading = false;
            }
            // Gathered before the transition is tried: entering a new state resets the clock, and
            // the old state's last events would be lost.
            if (state.Clip is { Events.Length: > 0 } clip) CollectEvents(clip, run.EventsFrom, run.Time);
            run.EventsFrom = run.Time;
            TryTransition(l);
        }
        // The pose is written before events are called, so their methods see the transforms of
        // this step.
        Pose();
        Write();
        FireEvents();
    }

    /// <summary>
    /// The window excludes from and includes to, so adjoining steps neither repeat nor skip an
    /// event. Time that stands still or runs backwards gathers none.
    /// </summary>
    private void CollectEvents(AnimationClip clip, float from, float to)
    {
        if (to <= from) return;
        float len = clip.Length;
        if (!clip.Loop)
        {
            foreach (var e in clip.Events)
                if (e.Time > from && e.Time <= to) _firing.Add(e);
            return;
        }
        int first = (int)MathF.Floor(from / len);
        // At most four passes are examined, which bounds the calls after a very long step; events
        // beyond them are dropped. In a 1 s loop stepping from 0.9 to 2.1, passes 0 to 2 are
        // examined and an event at 0.2 fires once, at 1.2.
        int last = Math.Min((int)MathF.Floor(to / len), first + 3);
        for (int p = first; p <= last; p++)
        {
            foreach (var e in clip.Events)
            {
                float at = e.Time + p * len;
                if (at > from && at <= to) _firing.Add(e);
            }
        }
    }

    /// <summary>
    /// The first transition that holds wins, so list order is priority, and any-state transitions
    /// come before the state's own.
    /// </summary>
    private void TryTransition(int l)
    {
        var layer = _controller!.Layers[l];
        int current = _layers[l].State;
        foreach (var tr in layer.AnyState)
        {
            if (tr.To == current && !tr.CanTransitionToSelf) continue;
            if (tr.Except.Length > 0 && Array.IndexOf(tr.Except, current) >= 0) continue;
            if (!Holds(tr, l)) continue;
            Take(tr, l);
            return;
        }
        foreach (var tr in layer.States[current].Transitions)
        {
            if (!Holds(tr, l)) continue;
            Take(tr, l);
            return;
        }
    }

    private bool Holds(AnimatorTransition tr, int l)
    {
        if (tr.ExitTime is float exit)
        {
            var clip = _controller!.Layers[l].States[_layers[l].State].Clip;
            // Counted in passes since entry and not wrapped: an exit time of 0.75 in a 2 s clip
            // holds from 1.5 s on, and 2 waits for two whole passes of a loop.
            float normalized = _layers[l].Time / (clip?.Length ?? 1f);
            if (normalized + 1e-5f < exit) return false;
        }
        // All conditions must hold; with none, the exit time alone decides.
        foreach (var cond in tr.Conditions)
        {
            float v = _values[cond.Parameter];
            bool ok = cond.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Equals => MathF.Round(v) == MathF.Round(cond.Threshold),
                ConditionMode.NotEqual => MathF.Round(v) != MathF.Round(cond.Threshold),
                ConditionMode.Greater => v > cond.Threshold,
                ConditionMode.Less => v < cond.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// Clears only the triggers this transition tests; bools and numbers stay. A trigger used up
    /// here is already unset for the layers stepped after this one.
    /// </summary>
    private void Take(AnimatorTransition tr, int l)
    {
        var ps = _controller!.Parameters;
        foreach (var cond in tr.Conditions)
            if (ps[cond.Parameter].Type == AnimatorParameterType.Trigger) _values[cond.Parameter] = 0f;
        Enter(l, tr.To, tr.Duration, 0f);
    }

    private void Enter(int l, int state, float fade, float time)
    {
        ref var run = ref _layers[l];
        run.State = state;
        run.Time = time;
        // Slightly before the start time, so an event exactly there fires on the next step while
        // earlier ones are passed over.
        run.EventsFrom = time - 1e-5f;
        // A zero duration cuts straight to the new state, as does any change made before the
        // transforms are bound.
        run.Fading = fade > 0f && _bound;
        run.FadeTime = 0f;
        run.FadeDuration = fade;
        if (run.Fading) Snapshot(l);
    }

    private void FireEvents()
    {
        if (_firing.Count == 0) return;
        var go = gameObject;
        for (int i = 0; i < _firing.Count; i++)
        {
            // Checked before each call, because the previous method may have destroyed or disabled
            // this animator; the remaining events are then dropped.
            if (IsDestroyed || !isActiveAndEnabled) break;
            var e = _firing[i];
            MethodCalls.Call(go, e.Function, e.Argument);
        }
        _firing.Clear();
    }
}
