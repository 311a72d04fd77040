using System.Globalization;
using Railshot.Platform.Animation;
using Railshot.Platform.Tweening;
using Railshot.Platform.UI;

namespace Railshot.Game.Economy;

/// <summary>
/// The outer screens (start, in-game with its progress slider, winning with its bonus, restart), kept for
/// the whole run, and the gateway through which the new-weapon screen asks for a rewarded ad that pays
/// coins. Many operations are only targets for scene controls and do nothing.
/// </summary>
public sealed class ShopUIManager : Behaviour
{
    private static readonly PerEngine<ShopUIManager> _instance = new();

    public GameObject? t_LoadingPanel;
    public GameObject? t_StartPanel;
    public GameObject? t_InGamePanel;
    public GameObject? t_ContinueButton;
    public GameObject? t_SkipButton;
    public GameObject? t_RestartPanel;
    public GameObject? t_WinningPanel;
    public Slider? slider_LevelProgression;
    public Text? t_Bonus;
    public Animator? t_WinningAnimator;

    public static ShopUIManager? Instance
    {
        get => _instance.Value;
        set => _instance.Value = value;
    }

    protected override void Awake()
    {
        // The first manager serves the whole run; a copy from a reloaded scene goes.
        if (Instance != null && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        transform.SetParent(null, true);
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (t_LoadingPanel != null) t_LoadingPanel.SetActive(false);
    }

    public void ChangeLevelProgressionSliderValue(float value)
    {
        if (t_InGamePanel == null || !t_InGamePanel.activeInHierarchy || slider_LevelProgression == null) return;
        slider_LevelProgression.value = MathUtil.Clamp01(value);
    }

    public void ShowInGame() => Show(t_InGamePanel, true);

    public void ShowStart() => Show(t_StartPanel, true);

    public void ShowWinning()
    {
        Show(t_WinningPanel, true);
        Show(t_SkipButton, false);
        Show(t_ContinueButton, true);
    }

    public void ShowBonus(int[] bonus)
    {
        ShowWinning();
        Show(t_SkipButton, true);
        Show(t_ContinueButton, false);
    }

    public void SetBonus(int n)
    {
        if (t_Bonus == null) return;
        t_Bonus.GetComponent<TweenAnimation>()?.Restart();
        t_Bonus.gameObject.SetActive(true);
        t_Bonus.text = "x" + n.ToString(CultureInfo.InvariantCulture);
    }

    public void HideAll()
    {
        if (t_Bonus != null) t_Bonus.gameObject.SetActive(false);
        Show(t_InGamePanel, false);
        Show(t_RestartPanel, false);
        Show(t_StartPanel, false);
        Show(t_WinningPanel, false);
    }

    public void RestartAnimations() => t_WinningAnimator?.SetTrigger("Reset");

    public void ShowRestart() => Show(t_RestartPanel, true);

    // Targets for scene controls and the level flow that have nothing to do.
    public void reSetLevelIndex() { }

    public void ChangePushingSliderValue(float value) { }

    public void ChangeRopeSliderValue(float value) { }

    public void ShowFinal() { }

    public void ShowAlarme() { }

    public void SetAlarme(int value) { }

    public void _HideAlarme() { }

    /// <summary>An empty hook called before a level change.</summary>
    public void _ShowVideoAdButton() { }

    public void _RestartButton() { }

    public void _ContinueButton() { }

    public void EarnDoubleMoney() { }

    public void ShowThumbnailAd() { }

    public void HideBannerAd() { }

    private void GrabDoubleMoney(bool status, string argString, int doubledMoney) { }

    private void GoToNextLevel(bool status, string argString, int argInt) { }

    /// <summary>
    /// Asks for a rewarded ad that pays <paramref name="coins"/> from <paramref name="rewardPosition"/>. The ad
    /// manager keeps both until a rewarded ad pays out; <paramref name="onResult"/> is never called.
    /// </summary>
    public void _ShowRewardAdButton2(Action<bool>? onResult, Vector3 rewardPosition, int coins)
    {
        var ads = AdsManager.instance;
        if (ads == null) return;
        ads.rewardPos = rewardPosition;
        ads.rCoin = coins;
        ads.ShowRewardedAd();
    }

    private static void Show(GameObject? go, bool on)
    {
        if (go != null) go.SetActive(on);
    }
}
