namespace Railshot.Platform.Core;

/// <summary>
/// Components made ahead, where nobody is playing, for <see cref="GameObject.AddComponent(Type)"/> to hand out
/// instead of making them in the middle of a fight (every loose piece of a burst gets a body). Each is brand new:
/// made with its defaults and never attached, so taking one is the same as making one.
/// </summary>
internal sealed class ComponentStock
{
    private readonly Dictionary<Type, Stack<Component>> _stock = new();

    /// <summary>The stock of an engine, made on first use.</summary>
    public static ComponentStock Of(Engine engine) => engine.Service(static _ => new ComponentStock());

    /// <summary>Components of this type in stock.</summary>
    public int Count<T>() where T : Component => _stock.TryGetValue(typeof(T), out var s) ? s.Count : 0;

    /// <summary>Makes components of this type until <paramref name="target"/> are in stock.</summary>
    public void Fill<T>(int target) where T : Component, new()
    {
        if (!_stock.TryGetValue(typeof(T), out var s)) _stock[typeof(T)] = s = new Stack<Component>(target);
        while (s.Count < target) s.Push(new T());
    }

    internal Component? Take(Type type) => _stock.TryGetValue(type, out var s) && s.TryPop(out var c) ? c : null;
}
