using System.Globalization;
using Railshot.Platform.Services;

namespace Railshot.Game.Economy;

/// <summary>
/// The game's side of the ad service: initialises it once per run, keeps an interstitial and a rewarded
/// ad loaded (failed loads retried with a capped back-off), shows the banner, and pays a rewarded view
/// in coins before moving on to the next level. It lives for the whole run: the service's handlers stay
/// bound to the manager that registered them.
/// </summary>
public sealed partial class AdsManager : Behaviour
{
    private static readonly PerEngine<AdsManager> _instance = new();
    private static readonly PerEngine<bool> _loaded = new();

    public const string UserId = "USER_ID";
    public const int MaxBackOffExponent = 6;

    public string SdkKey = "SET THE SDK KEY OF THE GAME'S ACCOUNT";
    public string AndroidBannerAdUnitId = "SET THE BANNER AD UNIT ID";
    public string AndroidInterstitialAdUnitId = "SET THE INTERSTITIAL AD UNIT ID";
    public string AndroidRewardedAdUnitId = "SET THE REWARDED AD UNIT ID";
    [NonSerialized] public string BannerAdUnitId = "";
    [NonSerialized] public string InterstitialAdUnitId = "";
    [NonSerialized] public string RewardedAdUnitId = "";
    [NonSerialized] public bool isBannerShowing;
    [NonSerialized] public int interstitialRetryAttempt;
    [NonSerialized] public int rewardedRetryAttempt;
    [NonSerialized] public Vector3 rewardPos;
    [NonSerialized] public int rCoin;

    private IAdService? _ads;
    private bool _interstitialHandlers;
    private bool _rewardedHandlers;
    private bool _bannerHandlers;

    public static AdsManager? instance
    {
        get => _instance.Value;
        set => _instance.Value = value;
    }

    /// <summary>The service has been initialised in this run.</summary>
    public static bool loaded
    {
        get => _loaded.Value;
        set => _loaded.Value = value;
    }

    private IAdService Ads => _ads ??= AdService.Current;

    protected override void Awake()
    {
        if (instance != null)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        transform.SetParent(null, true);
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        // A copy that removed itself still gets its first frame before it goes.
        if (instance != this) return;
        Log.Info(new string('/', 54));
        AssignIDs();
        if (!loaded)
        {
            Ads.Initialised += OnSdkInitialised;
            Ads.SetSdkKey(SdkKey);
            Ads.SetUserId(UserId);
            Ads.Initialise();
        }
        loaded = true;
    }

    private void AssignIDs()
    {
        BannerAdUnitId = AndroidBannerAdUnitId;
        InterstitialAdUnitId = AndroidInterstitialAdUnitId;
        RewardedAdUnitId = AndroidRewardedAdUnitId;
    }

    private void OnSdkInitialised(AdServiceConfiguration configuration)
    {
        Ads.Initialised -= OnSdkInitialised;
        Log.Info("Ads SDK Initialized");
        InitializeInterstitialAds();
        InitializeRewardedAds();
        InitializeBannerAds();
        ToggleBannerVisibility();
    }

    public void ShowInterstitial()
    {
        if (Ads.IsInterstitialReady(InterstitialAdUnitId))
        {
            Log.Info("Showing Interstitial");
            Ads.ShowInterstitial(InterstitialAdUnitId);
        }
        else
        {
            Log.Info("Interstitial Not Ready");
        }
    }

    public void ShowRewardedAd()
    {
        if (Ads.IsRewardedReady(RewardedAdUnitId))
        {
            Log.Info("Showing Rewarded Ad");
            Ads.ShowRewarded(RewardedAdUnitId);
        }
        else
        {
            Log.Info("Rewarded Ad Not Ready");
        }
    }

    public void ToggleBannerVisibility()
    {
        Log.Info("Banner Visiblity Toggled");
        if (isBannerShowing) Ads.HideBanner(BannerAdUnitId);
        else Ads.ShowBanner(BannerAdUnitId);
        isBannerShowing = !isBannerShowing;
    }

    /// <summary>Seconds before the next load after <paramref name="failures"/> failures in a row: 2, 4, ... 64, then 64.</summary>
    public static float RetryDelay(int failures) => MathF.Pow(2f, Math.Clamp(failures, 0, MaxBackOffExponent));

    private static string Seconds(float d) => d.ToString("0", CultureInfo.InvariantCulture);

    protected override void OnDestroy()
    {
        if (_ads is null) return;
        _ads.Initialised -= OnSdkInitialised;
        RemoveInterstitialHandlers();
        RemoveRewardedHandlers();
        RemoveBannerHandlers();
    }
}
