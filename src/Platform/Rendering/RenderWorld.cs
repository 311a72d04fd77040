namespace Railshot.Platform.Rendering;

/// <summary>
/// The engine's live cameras, renderers, lights and post-processing volumes, kept in the order they
/// went live. Per engine: <c>RenderWorld.Of(engine)</c>.
/// </summary>
public sealed class RenderWorld
{
    internal readonly LiveList<Camera> Cameras = new();
    internal readonly LiveList<Renderer> Renderers = new();
    internal readonly LiveList<Light> Lights = new();
    internal readonly LiveList<PostProcessVolume> Volumes = new();

    /// <summary>What draws over the 3D view (the interface system registers itself here).</summary>
    public readonly List<IOverlaySource> Overlays = new();

    public static RenderWorld Of(Engine engine) => engine.Service(static _ => new RenderWorld());

    internal static RenderWorld Current => Of(Engine.Current);

    /// <summary>Draw many copies of one mesh and look in one call. Off draws every renderer on its own (for comparison).</summary>
    public bool Batching = true;

    /// <summary>The sun's shadows in the window (the player's setting); headless runs count their draw calls all the same.</summary>
    public ShadowQuality Shadows = ShadowQuality.High;
}

/// <summary>A list with O(1) removal that keeps each member's slot in the member itself.</summary>
internal sealed class LiveList<T> where T : class, ILiveSlot
{
    private readonly List<T> _items = new();

    public int Count => _items.Count;

    public T this[int i] => _items[i];

    public void Add(T item)
    {
        if (item.Slot >= 0) return;
        item.Slot = _items.Count;
        _items.Add(item);
    }

    /// <summary>Removes by swapping the last member in; order is kept only among members never removed.</summary>
    public void Remove(T item)
    {
        int i = item.Slot;
        if (i < 0 || i >= _items.Count || !ReferenceEquals(_items[i], item)) return;
        int last = _items.Count - 1;
        if (i != last)
        {
            _items[i] = _items[last];
            _items[i].Slot = i;
        }
        _items.RemoveAt(last);
        item.Slot = -1;
    }

    /// <summary>Removes keeping the order of the rest (cameras and lights, where the first one counts).</summary>
    public void RemoveOrdered(T item)
    {
        int i = item.Slot;
        if (i < 0 || i >= _items.Count || !ReferenceEquals(_items[i], item)) return;
        _items.RemoveAt(i);
        for (int k = i; k < _items.Count; k++) _items[k].Slot = k;
        item.Slot = -1;
    }
}

internal interface ILiveSlot
{
    int Slot { get; set; }
}
