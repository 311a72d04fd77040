using Railshot.Platform.Rendering;
using Railshot.Platform.UI;

namespace Railshot.Game.Flow;

/// <summary>
/// A strip across the top of the view holding the line validate gives for a content file that does not load.
/// The live reload shows it while the level goes on as it was, until the file is mended; it takes no clicks.
/// </summary>
public static class ContentErrorBanner
{
    public const string Name = "ContentError";

    private static readonly PerEngine<Text?> _text = new();

    /// <summary>What the banner says, or null when none is up.</summary>
    public static string? Shown => _text.Value is { } t && t != null ? t.text : null;

    /// <summary>Puts the banner up with <paramref name="message"/>, or changes what it says; makes it again if a scene load took it.</summary>
    public static void Show(string message)
    {
        if (_text.Value is { } known && known != null)
        {
            known.text = message;
            return;
        }
        var root = new GameObject(Name);
        root.AddComponent<Canvas>().sortingOrder = 1001;

        var strip = new GameObject("Strip");
        strip.transform.SetParent(root.transform, false);
        var rt = strip.AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.sizeDelta = new Vector2(0f, 290f);
        var shade = strip.AddComponent<Image>();
        shade.color = new Color(0.45f, 0.05f, 0.05f, 0.88f);
        shade.raycastTarget = false;

        var title = Label(strip, "Title", 14f, 56f);
        title.text = "NOT RELOADED: FIX THE FILE AND SAVE";
        title.fontSize = 34;
        title.color = new Color(1f, 0.82f, 0.3f);

        var text = Label(strip, "Line", 74f, 190f);
        text.text = message;
        text.fontSize = 34;
        text.fontStyle = FontStyle.Normal;
        text.color = Color.white;
        _text.Value = text;
    }

    /// <summary>A left-aligned text across the strip, <paramref name="top"/> pixels below its top edge.</summary>
    private static Text Label(GameObject strip, string name, float top, float height)
    {
        var go = new GameObject(name);
        go.transform.SetParent(strip.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.anchoredPosition = new Vector2(0f, -top);
        rt.sizeDelta = new Vector2(-56f, height);
        var text = go.AddComponent<Text>();
        text.alignment = TextAnchor.UpperLeft;
        text.wrap = true;
        text.raycastTarget = false;
        return text;
    }

    public static void Hide()
    {
        if (_text.Value is { } t && t != null) EngineObject.Destroy(t.transform.root.gameObject);
        _text.Value = null;
    }
}
