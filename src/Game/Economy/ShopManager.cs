using Railshot.Game.Flow;
using Railshot.Platform.UI;

namespace Railshot.Game.Economy;

/// <summary>
/// The weapon shop: the catalogue of cases below it, recomputed whenever it is shown; the next weapon
/// to unlock by progress; and a random early unlock sold for coins.
/// </summary>
public sealed class ShopManager : Behaviour
{
    private static readonly PerEngine<ShopManager> _instance = new();

    public int UnlockRandomCost = 150;
    public Button? UnlockRandom_Button;
    public ShopCase[]? casesShop;
    [NonSerialized] public List<ShopCase> unlockedCases = new();

    private static readonly ShopCaseReRange ByUnlockLevel = new();

    public static ShopManager? Instance
    {
        get => _instance.Value;
        set => _instance.Value = value;
    }

    protected override void OnEnable()
    {
        Instance = this;
        reset();
    }

    protected override void Start()
    {
        GatherCases();
        reset();
    }

    private static int WalletCoins => CoinsManager.Instance != null ? CoinsManager.Instance.Coins : 0;

    private void GatherCases() => casesShop = GetComponentsInChildren<ShopCase>();

    private ShopCase[] Cases
    {
        get
        {
            if (casesShop == null || casesShop.Length == 0) GatherCases();
            return casesShop!;
        }
    }

    public void reset()
    {
        if (UnlockRandom_Button != null)
            UnlockRandom_Button.interactable = WalletCoins >= UnlockRandomCost && GetClowserShopSkin() != null;
        int levelIndex = Manager._levelIndex;
        foreach (var c in Cases)
        {
            if (c == null) continue;
            c.reset();
            c.setUnlockPersentage(levelIndex);
        }
    }

    public void getGemsAds() => reset();

    public void setScroleIndex(int panelIndex) { }

    /// <summary>The next weapon to unlock by progress: the waiting, locked, not declined case with the lowest unlock level.</summary>
    public ShopCase? GetClowserShopSkin()
    {
        unlockedCases.Clear();
        foreach (var c in Cases)
            if (c != null && c.locked && c.perch && !c.free && !c.losed) unlockedCases.Add(c);
        SortByUnlockLevel(unlockedCases);
        return unlockedCases.Count > 0 ? unlockedCases[0] : null;
    }

    public bool UnlockRandom()
    {
        unlockedCases.Clear();
        foreach (var c in Cases)
            if (c != null && c.locked && !c.free) unlockedCases.Add(c);
        if (unlockedCases.Count == 0) return false;
        unlockedCases[Random.Range(0, unlockedCases.Count)].Unlocked();
        return true;
    }

    public void onClickUnlockRandomButton()
    {
        if (UnlockRandom())
        {
            Log.Info("UnlockRandom");
            CoinsManager.Instance?.RemoveCoins(UnlockRandomCost);
            if (UnlockRandom_Button != null) UnlockRandom_Button.interactable = WalletCoins >= UnlockRandomCost;
        }
        reset();
    }

    public ShopCase? GetAndUnlockRandom()
    {
        unlockedCases.Clear();
        foreach (var c in Cases)
            if (c != null && c.perch && !c.free) unlockedCases.Add(c);
        if (unlockedCases.Count == 0) return null;
        var pick = unlockedCases[Random.Range(0, unlockedCases.Count)];
        pick.Unlocked();
        return pick;
    }

    // An insertion sort that moves a case only past strictly higher unlock levels: the comparer never says
    // "equal", and this way cases of the same level keep their catalogue order.
    private static void SortByUnlockLevel(List<ShopCase> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && ByUnlockLevel.Compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
