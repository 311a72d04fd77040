using System.Collections;
using Railshot.Platform.Physics;

namespace Railshot.Platform.Core;

/// <summary>
/// A component with game logic. Override the hooks you need; the engine only calls the hooks a
/// type overrides (found once per type). An override replaces the base class's hook entirely;
/// call <c>base</c> only if you want both.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool Live;
    internal HookSet Hooks;

    protected Behaviour()
    {
        Hooks = HookSetExtensions.For(GetType());
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAttached && !IsDestroyed) Engine.Current.Lifecycle.BehaviourEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && IsAttached && gameObject.activeInHierarchy && !IsDestroyed;

    // ---- hooks -------------------------------------------------------------------------------

    /// <summary>Created: once, when the object first becomes active.</summary>
    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    /// <summary>First frame: before the first update of this behaviour.</summary>
    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    /// <summary>Once per physics step, before the world steps.</summary>
    protected internal virtual void FixedUpdate() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    /// <summary>The game is closing: the engine is about to shut down with this behaviour still alive.</summary>
    protected internal virtual void OnApplicationQuit() { }

    protected internal virtual void OnCollisionEnter(Collision collision) { }

    protected internal virtual void OnCollisionExit(Collision collision) { }

    protected internal virtual void OnTriggerEnter(Collider other) { }

    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>A particle of a system on this object struck <paramref name="other"/>.</summary>
    protected internal virtual void OnParticleCollision(GameObject other) { }

    // ---- timed routines ----------------------------------------------------------------------

    /// <summary>Runs an iterator as a routine hosted by this behaviour. Its first part runs at once.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Current.Coroutines.Start(this, routine);

    // ---- delayed calls by name ---------------------------------------------------------------

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => Engine.Current.Invokes.Add(this, methodName, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float repeatRate)
        => Engine.Current.Invokes.Add(this, methodName, delay, MathF.Max(repeatRate, 0.0001f));

    internal void CancelInvoke(string methodName) => Engine.Current.Invokes.Cancel(this, methodName);

    internal bool IsInvoking(string methodName) => Engine.Current.Invokes.IsInvoking(this, methodName);

    internal override void OnRemoved()
    {
        Engine.Current.Invokes.Cancel(this, null);
        Engine.Current.Coroutines.StopAll(this);
    }
}
