/*
 * Links a component to the game object that owns it and forwards transform, tag and lookups there.
 * A component is constructed first and attached later, so constructors and field initialisers must
 * not touch the forwarding members, which throw until Attach has run.
 */
using System.Numerics;

namespace Railshot.Platform.Core;

/// <summary>A piece of data or behaviour attached to a <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    /// <summary>
    /// Null until Attach; nothing in this class clears it, so IsAttached alone does not show that a
    /// component is still alive.
    /// </summary>
    private GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object.");

    public Transform transform => gameObject.transform;

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    /// <summary>
    /// Lets code test for an owner without the exception gameObject throws; the enabled setter of
    /// Behaviour uses it to skip the lifecycle call before attachment.
    /// </summary>
    internal bool IsAttached => _gameObject is not null;

    /// <summary>
    /// Once attached, the name is the owner's: setting it renames the game object, and a name given
    /// earlier is no longer returned.
    /// </summary>
    public override string name
    {
        get => _gameObject?.name ?? base.name;
        set
        {
            if (_gameObject is null) base.name = value;
            else _gameObject.name = value;
        }
    }

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>Called by the engine when the component starts or stops taking part (active and enabled).</summary>
    internal virtual void SetLive(bool live) { }

    /// <summary>Called once when the component is removed for good.</summary>
    internal virtual void OnRemoved() { }

    public bool CompareTag(string t) => gameObject.CompareTag(t);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class => gameObject.GetComponentsInChildren(includeInactive, results);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);

    protected static Vector3 V(float x, float y, float z) => new(x, y, z);
}
