using Railshot.Platform.Rendering;

namespace Railshot.Platform.UI;

/// <summary>
/// A text in the interface. Font size is in canvas units. Unlike images, texts let presses through by
/// default (<see cref="Graphic.raycastTarget"/> false), so labels over the play area never eat a shot.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";

    public int fontSize = 40;

    public TextAnchor alignment = TextAnchor.MiddleCenter;

    public FontStyle fontStyle = FontStyle.Bold;

    /// <summary>Breaks lines at spaces to fit the width.</summary>
    public bool wrap = true;

    /// <summary>An outline around the letters, in canvas units (0 for none).</summary>
    public float outlineWidth;

    public Color outlineColor = new(0f, 0f, 0f, 0.6f);

    public Text()
    {
        raycastTarget = false;
        color = new Color(0.2f, 0.2f, 0.2f);
    }

    internal override void Emit(OverlayDrawList list, in UILayout.Node node, Color tint)
    {
        if (string.IsNullOrEmpty(text) || color.a * tint.a <= 0f) return;
        var r = node.PixelBounds();
        float scale = node.PixelScale();
        var item = list.AddText(text, r, fontSize * scale, color * tint, alignment);
        item.Bold = fontStyle == FontStyle.Bold;
        item.Wrap = wrap;
        item.OutlineWidth = outlineWidth * scale;
        item.OutlineColor = outlineColor * new Color(1, 1, 1, tint.a * color.a);
    }
}
