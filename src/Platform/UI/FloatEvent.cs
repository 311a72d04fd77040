using Railshot.Platform.Rendering;

namespace Railshot.Platform.UI;

/// <summary>An event with a float argument (a slider's value), for listeners added by code.</summary>
public sealed class FloatEvent : ICopyTarget
{
    private readonly List<Action<float>> _listeners = new();

    internal void AddListener(Action<float> a) => _listeners.Add(a);

    internal void Invoke(float v)
    {
        foreach (var l in _listeners.ToArray()) l(v);
    }

    object ICopyTarget.CopyWith(Func<object?, object?> remap) => new FloatEvent();
}
