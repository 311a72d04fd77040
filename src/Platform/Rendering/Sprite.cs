namespace Railshot.Platform.Rendering;

/// <summary>A region of a texture shown by images and sprite renderers.</summary>
public sealed class Sprite
{
    internal Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
    }

    internal string name = "";

    public Texture texture { get; }

    /// <summary>The region in texture pixels, (0, 0) at the bottom-left.</summary>
    public Rect rect { get; }

    /// <summary>Pivot in normalised sprite coordinates, (0.5, 0.5) at the centre.</summary>
    public Vector2 pivot { get; }

    internal float pixelsPerUnit { get; }

    /// <summary>Left, bottom, right, top borders in pixels for nine-sliced drawing.</summary>
    internal Vector4 border { get; }

    /// <summary>A word drawn over the picture (the praise badges), or null.</summary>
    internal string? label;

    internal Color labelColor = Color.white;

    internal Vector2 bounds => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
        => new(texture, rect, pivot, pixelsPerUnit);

    public override string ToString() => string.IsNullOrEmpty(name) ? "Sprite" : name;
}
