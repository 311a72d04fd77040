namespace Railshot.Platform.Rendering;

/// <summary>One thing the interface draws: triangles of a texture in a colour, or a text.</summary>
internal sealed class OverlayItem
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
