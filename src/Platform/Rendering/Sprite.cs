namespace Railshot.Platform.Rendering;

/// <summary>A region of a texture shown by images and sprite renderers.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
    }

    public string name = "";

    public Texture texture { get; }

    /// <summary>The region in texture pixels, (0, 0) at the bottom-left.</summary>
    public Rect rect { get; }

    /// <summary>Pivot in normalised sprite coordinates, (0.5, 0.5) at the centre.</summary>
    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    /// <summary>Left, bottom, right, top borders in pixels for nine-sliced drawing.</summary>
    public Vector4 border { get; }

    /// <summary>A word drawn over the picture (the praise badges), or null.</summary>
    public string? label;

    public Color labelColor = Color.white;

    public Rect textureRect => rect;

    public Vector2 bounds => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
        => new(texture, rect, pivot, pixelsPerUnit);

    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit, uint extrude, int meshType, Vector4 border)
        => new(texture, rect, pivot, pixelsPerUnit, border);

    public override string ToString() => string.IsNullOrEmpty(name) ? "Sprite" : name;
}
