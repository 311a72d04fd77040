using Railshot.Platform.Rendering;

namespace Railshot.Platform.UI;

/// <summary>
/// Where an interface element sits inside its parent's rectangle, in canvas units (the reference
/// resolution's pixels). Anchors are fractions of the parent; the pivot is a fraction of the element.
/// The object's transform adds its local scale and z rotation about the pivot, and its local x, y as an offset.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);

    public Vector2 anchorMax = new(0.5f, 0.5f);

    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>The pivot's offset from the anchor point.</summary>
    public Vector2 anchoredPosition;

    /// <summary>The size beyond the anchors' span (the size itself when both anchors are equal).</summary>
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>This element's rectangle relative to its pivot, in canvas units.</summary>
    internal Rect rect
    {
        get
        {
            var r = UILayout.LayoutRect(this);
            return new Rect(-pivot.X * r.width, -pivot.Y * r.height, r.width, r.height);
        }
    }

    /// <summary>Its rectangle in screen pixels (bottom-left origin), ignoring rotation.</summary>
    public Rect ScreenRect => UILayout.ScreenRect(gameObject);

    /// <summary>
    /// Where this element's centre lies from the centre of <paramref name="layer"/>, in that layer's canvas
    /// units (y up): the offset to give an element of the layer so that it sits over this one.
    /// </summary>
    public Vector2 CentreFrom(RectTransform layer)
    {
        var mine = ScreenRect;
        var theirs = layer.ScreenRect;
        float units = theirs.width > 0f ? layer.rect.width / theirs.width : 1f;
        return (mine.center - theirs.center) * units;
    }

    /// <summary>Lower-left corner offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - offsetMin;
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
        }
    }

    /// <summary>Upper-right corner offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - offsetMax;
            sizeDelta += d;
            anchoredPosition += d * pivot;
        }
    }

    /// <summary>Makes the element fill its parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    internal enum Axis
    {
        Horizontal,
        Vertical,
    }
}
