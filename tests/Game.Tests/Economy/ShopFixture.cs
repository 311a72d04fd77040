using Railshot.Game.Economy;
using Railshot.Platform.UI;

namespace Railshot.Game.Tests.Economy;

/// <summary>A shop built in code: pages under one container, each page's first child a title, then its cases.</summary>
internal static class ShopFixture
{
    /// <summary>The game-wide settings holder, which gives the shop its level index ("Levelx" - 1).</summary>
    public static Manager Settings() => new GameObject("Manager").AddComponent<Manager>();

    public static GameObject Container() => new("Pages");

    public static Transform Page(GameObject container, string name)
    {
        var page = new GameObject(name);
        page.transform.SetParent(container.transform, false);
        new GameObject(name + " title").transform.SetParent(page.transform, false);
        return page.transform;
    }

    public static ShopCase Case(Transform page, int id, int unlockLevel, bool free = false)
    {
        var go = new GameObject("Case" + id);
        go.transform.SetParent(page, false);
        var c = go.AddComponent<ShopCase>();
        c.Id = id;
        c.unlockLevelIndex = unlockLevel;
        c.free = free;
        c.case_Unlock = Child(go, "Lock");
        c.case_ShopPanel = Child(go, "Offer");
        c.case_ShopButton = Child(c.case_ShopPanel, "Take").AddComponent<Button>();
        c.case_Progress = Child(go, "Progress").AddComponent<Image>();
        c.case_UnlockOver = Child(go, "Over").AddComponent<Image>();
        c.case_UnlockOverlay = Child(go, "Overlay").AddComponent<Image>();
        c.case_Image_Selected = Child(go, "Selected").AddComponent<Image>();
        c.case_Level_Unlocked = Child(go, "Level").AddComponent<Text>();
        c.skinImage = Child(go, "Skin").AddComponent<Image>();
        c.skinImage.sprite = Railshot.Platform.Rendering.SpriteFactory.Get("star");
        c.case_Button = go.AddComponent<Button>();
        return c;
    }

    /// <summary>The shop on the container, with its random-unlock button.</summary>
    public static ShopManager Shop(GameObject container, int cost = 150)
    {
        var button = new GameObject("UnlockRandom").AddComponent<Button>();
        container.SetActive(false);
        var shop = container.AddComponent<ShopManager>();
        shop.UnlockRandomCost = cost;
        shop.UnlockRandom_Button = button;
        container.SetActive(true);
        return shop;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    public static string Key(int id, string suffix) => SaveKeys.Shop(SaveKeys.ShopPrefix, id, suffix);

    /// <summary>The four stored flags of a case as "unlocked owned declined selected", e.g. "1 1 0 1".</summary>
    public static string Flags(IPrefsStore s, int id) => string.Join(' ',
        new[] { SaveKeys.UnlockedSuffix, SaveKeys.ShopedSuffix, SaveKeys.LoseSuffix, SaveKeys.SelectedSuffix }.Select(x => s.GetInt(Key(id, x))));

    /// <summary>What a case shows: lock overlay, offer panel, selection mark, and whether its button answers.</summary>
    public static string Looks(ShopCase c) =>
        (c.case_Unlock!.activeSelf ? "lock " : "") + (c.case_ShopPanel!.activeSelf ? "offer " : "")
        + (c.case_Image_Selected!.gameObject.activeSelf ? "selected " : "") + (c.case_Button!.interactable ? "button" : "-");
}
