using Railshot.Platform.Rendering;
using Railshot.Platform.UI;

namespace Railshot.Game.Flow;

/// <summary>
/// Shown when a level cannot be loaded: the error line, and the ways on (try again, or the level
/// before) instead of a loading bar that never moves.
/// </summary>
public static class LoadErrorPanel
{
    public const string Name = "LoadError";

    /// <summary>Puts the panel over everything; <paramref name="back"/> is left out when there is no level before.</summary>
    public static GameObject Show(string error, Action retry, Action? back)
    {
        Close();
        var root = new GameObject(Name);
        root.AddComponent<Canvas>().sortingOrder = 1000;

        var shade = Widget("Shade", root, Vector2.Zero, Vector2.Zero);
        shade.GetComponent<RectTransform>()!.Stretch();
        // Takes every press, so nothing behind the panel can be started by accident.
        shade.AddComponent<Image>().color = new Color(0.05f, 0.08f, 0.16f, 0.97f);

        var title = Widget("Title", root, new Vector2(0, 560), new Vector2(1000, 120));
        var titleText = title.AddComponent<Text>();
        titleText.text = "THE LEVEL DID NOT LOAD";
        titleText.fontSize = 64;
        titleText.color = new Color(1f, 0.8f, 0.3f);
        titleText.outlineWidth = 4f;

        var message = Widget("Message", root, new Vector2(0, 250), new Vector2(960, 380));
        var messageText = message.AddComponent<Text>();
        messageText.text = error;
        messageText.fontSize = 34;
        messageText.fontStyle = FontStyle.Normal;
        messageText.wrap = true;
        messageText.color = Color.white;

        AddButton(root, "RetryButton", "RETRY", new Vector2(0, -200), new Color(0.3f, 0.75f, 0.35f), () =>
        {
            Close();
            retry();
        });
        if (back is not null)
        {
            AddButton(root, "BackButton", "LEVEL BEFORE", new Vector2(0, -380), new Color(0.25f, 0.5f, 0.9f), () =>
            {
                Close();
                back();
            });
        }
        return root;
    }

    public static void Close()
    {
        var open = GameObject.Find(Name);
        if (open != null) EngineObject.Destroy(open);
    }

    private static void AddButton(GameObject root, string name, string label, Vector2 at, Color color, Action click)
    {
        var go = Widget(name, root, at, new Vector2(560, 150));
        var image = go.AddComponent<Image>();
        image.sprite = SpriteFactory.Get("rounded");
        image.type = Image.Type.Sliced;
        image.color = color;
        go.AddComponent<Button>().onClick.AddListener(click);
        var text = Widget("Label", go, Vector2.Zero, new Vector2(540, 140)).AddComponent<Text>();
        text.text = label;
        text.fontSize = 56;
        text.color = Color.white;
        text.raycastTarget = false;
    }

    private static GameObject Widget(string name, GameObject parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return go;
    }
}
