using System.Collections.Concurrent;
using System.Reflection;

namespace Railshot.Platform.Core;

/// <summary>
/// An event with calls bound in scene data (by target and method name) and listeners added by code.
/// Buttons use it for their click actions.
/// </summary>
public sealed class SceneEvent : ICopyTarget
{
    private readonly List<Action> _listeners = new();

    internal List<PersistentCall> calls = new();

    public int ListenerCount => _listeners.Count + calls.Count;

    public void AddListener(Action a) => _listeners.Add(a);

    internal void RemoveListener(Action a) => _listeners.Remove(a);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var c in calls.ToArray())
        {
            if (c.target is null || c.target == null) continue;
            MethodCalls.Call(c.target, c.method, c.argument);
        }
        foreach (var l in _listeners.ToArray()) l();
    }

    object ICopyTarget.CopyWith(Func<object?, object?> remap)
    {
        var copy = new SceneEvent();
        foreach (var c in calls)
            copy.calls.Add(new PersistentCall { target = remap(c.target) as EngineObject, method = c.method, argument = c.argument });
        return copy;
    }
}
