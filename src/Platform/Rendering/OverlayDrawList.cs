/*
 * Collects the shapes and texts of a frame, taking each from a pool that only grows. Clear empties
 * Items but keeps the pool, and the next additions reuse the same objects from the start, so an
 * item must not be held past Clear.
 */
namespace Railshot.Platform.Rendering;

/// <summary>The interface of one frame, in drawing order. Items are pooled and reused frame to frame.</summary>
public sealed class OverlayDrawList
{
    private readonly List<OverlayItem> _pool = new();

    public readonly List<OverlayItem> Items = new();

    public void Clear() => Items.Clear();

    public OverlayItem AddShape(Texture? texture, Color color)
    {
        var item = Next();
        item.IsText = false;
        item.Vertices.Clear();
        item.Texture = texture;
        item.Color = color;
        return item;
    }

    public OverlayItem AddText(string text, Rect rect, float fontSize, Color color, TextAnchor alignment)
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
        // These must be set again because a reused item still holds its last user's choices; the
        // caller can change them on the returned item.
        item.Bold = false;
        item.Wrap = true;
        item.OutlineWidth = 0;
        return item;
    }

    /// <summary>Draw calls the list costs: a new call whenever the texture changes or a text comes between.</summary>
    public int EstimateDrawCalls()
    {
        int calls = 0;
        object? last = null;
        foreach (var it in Items)
        {
            // Two untextured shapes, a text and another untextured shape count as 3 calls; texts
            // in a row count as one.
            object key = it.IsText ? (object)"text" : it.Texture ?? (object)"white";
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
