namespace Railshot.Platform.Rendering;

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>A corner of an interface polygon: screen pixels (bottom-left origin) and texture coordinates.</summary>
public struct OverlayVertex
{
    public Vector2 Position;
    public Vector2 UV;

    public OverlayVertex(Vector2 position, Vector2 uv)
    {
        Position = position;
        UV = uv;
    }
}

/// <summary>One thing the interface draws: triangles of a texture in a colour, or a text.</summary>
public sealed class OverlayItem
{
    public bool IsText;

    // Triangles: every three vertices make one.
    public readonly List<OverlayVertex> Vertices = new();
    public Texture? Texture;
    public Color Color;

    // Text.
    public string Text = "";
    public Rect Rect;
    public float FontSize;
    public TextAnchor Alignment;
    public bool Bold;
    public bool Wrap;
    public Color OutlineColor;
    public float OutlineWidth;

    /// <summary>Adds a screen-aligned rectangle (pixels, bottom-left origin) as two triangles of one texture point.</summary>
    public void AddRect(Rect r)
    {
        var uv = Vector2.Zero;
        Vertices.Add(new OverlayVertex(new Vector2(r.xMin, r.yMin), uv));
        Vertices.Add(new OverlayVertex(new Vector2(r.xMax, r.yMin), uv));
        Vertices.Add(new OverlayVertex(new Vector2(r.xMax, r.yMax), uv));
        Vertices.Add(new OverlayVertex(new Vector2(r.xMin, r.yMin), uv));
        Vertices.Add(new OverlayVertex(new Vector2(r.xMax, r.yMax), uv));
        Vertices.Add(new OverlayVertex(new Vector2(r.xMin, r.yMax), uv));
    }
}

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
            object key = it.IsText ? (object)"text" : it.Texture ?? (object)"white";
            if (!ReferenceEquals(key, last) && !Equals(key, last)) calls++;
            last = key;
        }
        return calls;
    }

    private OverlayItem Next()
    {
        OverlayItem item;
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

/// <summary>Something that draws over the 3D view (the interface). Lower orders draw first.</summary>
public interface IOverlaySource
{
    int OverlayOrder { get; }

    void BuildOverlay(OverlayDrawList list, int screenWidth, int screenHeight);
}
