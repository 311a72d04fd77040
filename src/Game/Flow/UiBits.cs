/*
 * Builds canvas objects from code, with no prefab behind them. Rect makes and places the object,
 * Label and Picture add a graphic to an object they are given, and Button joins these into a
 * clickable whole. Nothing is kept here; the caller owns what is returned.
 */
using Railshot.Platform.Rendering;
using Railshot.Platform.UI;

namespace Railshot.Game.Flow;

/// <summary>Small interface pieces made in code: a rect, a label, a panel, a button. Canvas units, 1080 x 1920.</summary>
public static class UiBits
{
    /// <summary>
    /// Both anchors sit on one point, so size is the real width and height rather than a margin
    /// against the parent. Parenting with false keeps these local values.
    /// </summary>
    public static GameObject Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, bool active = true)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        go.transform.SetParent(parent, false);
        go.SetActive(active);
        return go;
    }

    /// <summary>A rect over the whole of its parent.</summary>
    public static GameObject Full(Transform parent, string name, bool active = true)
    {
        var go = Rect(parent, name, Vector2.Zero, Vector2.Zero, Vector2.Zero, active);
        // Anchors now span 0 to 1 with zero offset and size, so the rect follows its parent when
        // that resizes.
        go.GetComponent<RectTransform>()!.anchorMax = Vector2.One;
        return go;
    }

    /// <summary>Words never take the pointer: a tap on them goes to what lies below.</summary>
    public static Text Label(GameObject go, string value, int size, Color color, float outline = 3f)
    {
        var t = go.AddComponent<Text>();
        t.text = value;
        t.fontSize = size;
        t.color = color;
        t.outlineWidth = outline;
        t.raycastTarget = false;
        return t;
    }

    public static Image Picture(GameObject go, string? sprite, Color color, bool takesPointer = false)
    {
        var img = go.AddComponent<Image>();
        if (sprite is not null) img.sprite = SpriteFactory.Get(sprite);
        // Sliced drawing keeps rounded corners from stretching with the rect; the name match is
        // case-sensitive.
        if (sprite is not null && sprite.StartsWith("rounded", StringComparison.Ordinal)) img.imageType = Image.Type.Sliced;
        img.color = color;
        img.raycastTarget = takesPointer;
        return img;
    }

    public static Button Button(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Color color, Action onClick)
    {
        var go = Rect(parent, name, anchor, position, size);
        Picture(go, "rounded", color, takesPointer: true);
        var b = go.AddComponent<Button>();
        b.onClick.AddListener(onClick);
        // Centred and as large as the button. Its text ignores the pointer, so taps reach the
        // picture behind it.
        var words = Rect(go.transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Label(words, label, 70, Color.white);
        return b;
    }

    /// <summary>
    /// Text that does not parse gives white instead of an error.
    /// </summary>
    public static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.white;
}
