using Railshot.Game.Economy;
using Railshot.Platform.Rendering;
using Railshot.Platform.UI;

namespace Railshot.Game.Tests.Economy;

/// <summary>The thumbnail stand and the new-weapon screen, built in code the way a scene wires them.</summary>
internal static class ScreensFixture
{
    public const string Target = "render_thumbs";

    /// <summary>A camera filming into a render target, a reference image showing it, and one model per weapon.</summary>
    public static CameraSpriteRenderer Thumbnails(int models = 8)
    {
        var stand = new GameObject("Thumbnails");
        var cam = new GameObject("ThumbCam").AddComponent<Camera>();
        cam.transform.SetParent(stand.transform, false);
        cam.targetTexture = BuiltinAssets.RenderTargetNamed(Target);
        var reference = new GameObject("Reference").AddComponent<Image>();
        reference.material = BuiltinAssets.MaterialNamed("unlit_" + Target);
        var renderer = stand.AddComponent<CameraSpriteRenderer>();
        renderer.targetCam = cam;
        renderer.ImageRenderer = reference;
        renderer.Guns = Enumerable.Range(0, models).Select(i =>
        {
            var model = new GameObject("Model" + i);
            model.transform.SetParent(stand.transform, false);
            return model;
        }).ToArray();
        return renderer;
    }

    /// <summary>Indices of the weapon models switched on.</summary>
    public static int[] ModelsOn(CameraSpriteRenderer r) =>
        Enumerable.Range(0, r.Guns.Length).Where(i => r.Guns[i].activeSelf).ToArray();

    /// <summary>The new-weapon screen, closed, with every widget it drives; both panels and the take and decline buttons start hidden.</summary>
    public static GunLoading Screen()
    {
        var root = new GameObject("NewWeapon");
        root.SetActive(false);
        var s = root.AddComponent<GunLoading>();
        s.gunImage1 = Widget<Image>(root, "GunImage1");
        s.gunImage1by = Widget<Image>(root, "GunImage1by");
        s.gunImage2 = Widget<Image>(root, "GunImage2");
        foreach (var image in new[] { s.gunImage1, s.gunImage1by, s.gunImage2 }) image.sprite = SpriteFactory.Get("star");
        s.Overlay = Widget<Image>(root, "Overlay");
        s.Overlay.type = Image.Type.Filled;
        s.CurrentCoins = Widget<Text>(root, "CurrentCoins");
        s.doublecatedCoins = Widget<Text>(root, "DoubleCoins");
        s.pourcentage = Widget<Text>(root, "Percent");
        s.GetItPanel = Widget<RectTransform>(root, "GetItPanel").gameObject;
        s.ShowPanel = Widget<RectTransform>(root, "ShowPanel").gameObject;
        s.NoThanksButton = Widget<Button>(root, "NoThanks");
        s.ClaimButton = Widget<Button>(root, "Claim");
        s.ClaimButton.transform.position = new Vector3(1f, -2f, 0f);
        s.getIt = Widget<Button>(root, "GetIt");
        s.loseIt = Widget<Button>(root, "LoseIt");
        foreach (var hidden in new[] { s.GetItPanel, s.ShowPanel, s.getIt.gameObject, s.loseIt.gameObject }) hidden.SetActive(false);
        return s;
    }

    private static T Widget<T>(GameObject parent, string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go.AddComponent<T>();
    }

    /// <summary>What the screen shows: the widgets that are on, in a fixed order.</summary>
    public static string Looks(GunLoading s) => string.Join(' ', new (string Name, GameObject? Go)[]
    {
        ("coins", s.CurrentCoins?.gameObject), ("claim", s.ClaimButton?.gameObject), ("nothanks", s.NoThanksButton?.gameObject),
        ("getitpanel", s.GetItPanel), ("showpanel", s.ShowPanel), ("getit", s.getIt?.gameObject), ("loseit", s.loseIt?.gameObject),
    }.Where(w => w.Go != null && w.Go.activeSelf).Select(w => w.Name));
}
