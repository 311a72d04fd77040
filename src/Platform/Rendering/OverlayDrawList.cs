namespace Railshot.Platform.Rendering;

/// <summary>The interface of one frame, in drawing order. Items are pooled and reused frame to frame.</summary>
public sealed class OverlayDrawList
{
    private readonly List<OverlayItem> _pool = new();

    internal readonly List<OverlayItem> Items = new();

    internal void Clear() => Items.Clear();

    internal OverlayItem AddShape(Texture? texture, Color color)
    {
        var item = Next();
        item.IsText = false;
        item.Vertices.Clear();
        item.Texture = texture;
        item.Color = color;
        return item;
    }

    internal OverlayItem AddText(string text, Rect rect, float fontSize, Color color, TextAnchor alignment)
    {
        var item = Next();
        item.IsText = true;
        item.Vertices.Clear();
        item.Texture = null;
        item.Text = text;
        item.Rect = rect;
        item.FontSize = fontSize;
        item.Color = color;
        item.Alignment = alignment;
        item.Bold = false;
        item.Wrap = true;
        item.OutlineWidth = 0;
        return item;
    }

    /// <summary>Texts, plain shapes and pictures this small all draw from the window's one interface texture.</summary>
    internal static bool SharesAtlas(Texture? texture) => texture is null || texture is Texture2D { width: <= 256, height: <= 256 };

    private static readonly object Atlas = new();

    /// <summary>Draw calls the list costs: a new call whenever the texture changes (texts and small pictures share one).</summary>
    internal int EstimateDrawCalls()
    {
        int calls = 0;
        object? last = null;
        foreach (var it in Items)
        {
            object key = it.IsText || SharesAtlas(it.Texture) ? Atlas : it.Texture!;
            if (!ReferenceEquals(key, last) && !Equals(key, last)) calls++;
            last = key;
        }
        return calls;
    }

    private OverlayItem Next()
    {
        OverlayItem item;
        // While only Next and Clear change Items, Items[i] is _pool[i], so Items.Count is the
        // index of the next free item.
        if (Items.Count < _pool.Count) item = _pool[Items.Count];
        else
        {
            item = new OverlayItem();
            _pool.Add(item);
        }
        Items.Add(item);
        return item;
    }
}
