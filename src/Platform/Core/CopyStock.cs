namespace Railshot.Platform.Core;

/// <summary>
/// Copies of templates made ahead, where nobody is playing, for <see cref="EngineObject.Instantiate(GameObject, System.Numerics.Vector3, System.Numerics.Quaternion)"/>
/// to hand out instead of copying a template in the middle of a fight (a shot per click). A copy waits among the
/// templates, never awake and never found, exactly as the copy made then would be: it is placed and woken when handed out.
/// </summary>
public sealed class CopyStock
{
    private readonly Engine _engine;
    private readonly Dictionary<GameObject, Stack<GameObject>> _stock = new(ReferenceEqualityComparer.Instance);

    private CopyStock(Engine engine) => _engine = engine;

    /// <summary>The stock of an engine, made on first use.</summary>
    public static CopyStock Of(Engine engine) => engine.Service(static e => new CopyStock(e));

    /// <summary>Copies of <paramref name="template"/> in stock.</summary>
    public int Count(GameObject template) => _stock.TryGetValue(template, out var s) ? s.Count : 0;

    /// <summary>
    /// Makes copies of a template until <paramref name="target"/> wait in stock. Only templates are stocked: an
    /// object of a scene may change before it is copied, a template stays as it was loaded.
    /// </summary>
    public void Fill(GameObject template, int target)
    {
        if (template.IsDestroyed || !_engine.Scenes.IsTemplate(template)) return;
        if (!_stock.TryGetValue(template, out var s)) _stock[template] = s = new Stack<GameObject>(target);
        while (s.Count < target) s.Push(Cloner.CloneToStock(template));
    }

    /// <summary>A stocked copy of the template, not yet placed nor awake; null when none is left.</summary>
    internal GameObject? Take(GameObject template)
    {
        if (_stock.Count == 0 || !_stock.TryGetValue(template, out var s)) return null;
        while (s.TryPop(out var copy))
            if (!copy.IsDestroyed) return copy;
        return null;
    }
}

/// <summary>A component that makes ready, in a stocked copy, what it would otherwise make as it first runs.</summary>
internal interface IStockReady
{
    void ReadyInStock();
}
