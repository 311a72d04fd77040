using System.Collections;
using System.Globalization;
using Railshot.Game.Flow;
using Railshot.Platform.UI;

namespace Railshot.Game.Economy;

/// <summary>
/// The new-weapon screen at the end of a won level: an interstitial, the next weapon's picture and its
/// progress counting this level, then either the level's coins (plain, or doubled through a rewarded ad)
/// or, when this level reaches the weapon, the offer to take or decline it. Every way out leads to the
/// next level.
/// </summary>
public sealed class GunLoading : Behaviour
{
    public int[] gemsClaimedPerLevel = { 200, 400, 600 };
    public Image? gunImage1;
    public Image? gunImage1by;
    public Image? gunImage2;
    public Image? Overlay;
    public Text? CurrentCoins;
    public Text? doublecatedCoins;
    public Text? pourcentage;
    public GameObject? GetItPanel;
    public GameObject? ShowPanel;
    public Button? NoThanksButton;
    public Button? ClaimButton;
    public Button? getIt;
    public Button? loseIt;
    [NonSerialized] public ShopCase? gunShop;
    [NonSerialized] public float filler;
    [NonSerialized] public float _filler;

    /// <summary>Progress from which this level counts as reaching the weapon.</summary>
    public const float ReachedAt = 0.98f;

    public const float FillFactor = 0.07f;

    private static CameraSpriteRenderer? Thumbnails => Manager.Instance?.cameraSpriteRenderer;

    private static GameManager? Flow => FindObjectOfType<GameManager>();

    protected override void OnEnable()
    {
        AdsManager.instance?.ShowInterstitial();
        if (Overlay != null) Overlay.fillAmount = 0f;
        gunShop = ShopManager.Instance?.GetClowserShopSkin();
        if (gunShop == null)
        {
            // Nothing left to offer: no reward, straight on.
            Flow?.NextLevel();
            gameObject.SetActive(false);
            return;
        }
        var weapon = gunShop;

        int reward = DrawReward();
        SetText(CurrentCoins, reward.ToString(CultureInfo.InvariantCulture));
        SetText(doublecatedCoins, (2 * reward).ToString(CultureInfo.InvariantCulture));

        ClearPicture(gunImage1);
        ClearPicture(gunImage2);
        ClearPicture(gunImage1by);
        Thumbnails?.ShowGunIndex(gunImage1, weapon.CaseInex);
        Thumbnails?.ShowGunIndex(gunImage1by, weapon.CaseInex);

        filler = _filler = weapon.getUnlockPersentagePlusLevel();
        SetText(pourcentage, Percent(_filler).ToString(CultureInfo.InvariantCulture) + "%");

        getIt?.onClick.RemoveAllListeners();
        loseIt?.onClick.RemoveAllListeners();
        NoThanksButton?.onClick.RemoveAllListeners();
        ClaimButton?.onClick.RemoveAllListeners();

        if (_filler >= ReachedAt)
        {
            Show(getIt, false);
            Show(NoThanksButton, false);
            Show(ClaimButton, false);
            if (CurrentCoins != null) CurrentCoins.gameObject.SetActive(false);
            getIt?.onClick.AddListener(() => onGetItClicked(weapon));
            loseIt?.onClick.AddListener(() => onLoseItClicked(weapon));
            StartCoroutine(Delayer(weapon.CaseInex));
        }
        else
        {
            Show(ClaimButton, true);
            Show(NoThanksButton, true);
            // Declining the ad still pays: the button says what it gives.
            SetText(NoThanksButton?.GetComponentInChildren<Text>(), PlainRewardLabel(reward));
            NoThanksButton?.onClick.AddListener(() => TakePlainReward(reward));
            ClaimButton?.onClick.AddListener(() => TakeDoubledReward(reward));
        }
    }

    protected override void Update()
    {
        if (Overlay != null) Overlay.fillAmount = MathUtil.Lerp(Overlay.fillAmount, filler, FillFactor);
    }

    /// <summary>
    /// Whole percent of a progress. The small nudge keeps progress such as 53/100, which comes out of the
    /// float multiply as 52.99999..., from reading one percent short.
    /// </summary>
    public static int Percent(float progress) => (int)MathF.Floor(progress * 100f + 1e-3f);

    private int DrawReward() =>
        // An empty list is the author's mistake; it pays nothing rather than stopping the screen.
        gemsClaimedPerLevel.Length == 0 ? 0 : gemsClaimedPerLevel[Random.Range(0, gemsClaimedPerLevel.Length)];

    private IEnumerator Delayer(int gun)
    {
        yield return new WaitForSeconds(0.5f);
        yield return null;
        var weapon = gunShop;
        if (weapon != null && Manager._levelIndex < weapon.unlockLevelIndex - 1)
        {
            Log.Info("false");
            Activate(GetItPanel, false);
            Activate(ShowPanel, true);
        }
        else
        {
            Log.Info("true");
            Activate(GetItPanel, true);
            Activate(ShowPanel, false);
            ClearPicture(gunImage2);
            Thumbnails?.ShowGunIndex(gunImage2, gun);
        }
        Log.Info("anyway");
        Show(getIt, true);
        yield return new WaitForSeconds(2f);
        Show(loseIt, true);
    }

    public static string PlainRewardLabel(int reward) => "JUST TAKE " + reward.ToString(CultureInfo.InvariantCulture);

    private void TakePlainReward(int reward)
    {
        if (GameManager.OnLoading) return;
        Log.Info("no c");
        CoinsManager.Instance?.AddCoins(ClaimPosition, reward);
        Flow?.NextLevel();
    }

    private void TakeDoubledReward(int reward)
    {
        // One guard for both ways out: once the plain reward has moved the game on, the doubled one is not offered.
        if (GameManager.OnLoading) return;
        // The ad manager pays from the claim button and moves on when the ad pays out.
        ShopUIManager.Instance?._ShowRewardAdButton2(static _ => { }, ClaimPosition, 2 * reward);
    }

    /// <summary>
    /// The claim button's place in the wallet's coin layer, where the reward's coins burst out. (Its own
    /// transform says nothing of where the layout put it.)
    /// </summary>
    private Vector3 ClaimPosition
    {
        get
        {
            var button = ClaimButton?.GetComponent<RectTransform>();
            var layer = CoinsManager.Instance?.GetComponent<RectTransform>();
            if (button == null || layer == null) return ClaimButton != null ? ClaimButton.transform.position : transform.position;
            var at = button.CentreFrom(layer);
            return new Vector3(at.X, at.Y, 0f);
        }
    }

    private void onLoseItClicked(ShopCase weapon)
    {
        weapon.LoseIt();
        Flow?.NextLevel();
    }

    // Taking the weapon is bound in the scene.
    private void onGetItClicked(ShopCase weapon) { }

    /// <summary>
    /// Scene binding for the get-it button: the screen's weapon changes from level to level, so a scene
    /// cannot name its case; this takes whichever one the screen offers.
    /// </summary>
    public void TakeOfferedWeapon() => gunShop?.PurshIt();

    private static void ClearPicture(Image? image)
    {
        if (image != null) image.sprite = null;
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null) text.text = value;
    }

    private static void Show(Button? button, bool on)
    {
        if (button != null) button.gameObject.SetActive(on);
    }

    private static void Activate(GameObject? go, bool on)
    {
        if (go != null) go.SetActive(on);
    }
}
