/*
 * Declares what the game asks of an ad mediation service and what it hears back. The load, show
 * and banner calls return nothing, so outcomes arrive through the events, and only the readiness
 * queries and IsInitialised answer directly. SettingsSystem.Apply looks the service up by this
 * interface and hands the ad card switch on only when the implementation is a DesktopAdService.
 */
namespace Railshot.Platform.Services;

/// <summary>
/// The ad mediation service the game talks to: one interstitial, one rewarded ad and a banner per unit id.
/// Every event is raised on the engine's main thread.
/// </summary>
public interface IAdService
{
    event Action<AdServiceConfiguration>? Initialised;

    void SetSdkKey(string key);

    void SetUserId(string userId);

    void Initialise();

    bool IsInitialised { get; }

    event Action<string, AdInfo>? InterstitialLoaded;
    event Action<string, AdError>? InterstitialLoadFailed;
    event Action<string, AdError, AdInfo>? InterstitialDisplayFailed;
    event Action<string, AdInfo>? InterstitialHidden;
    event Action<string, AdInfo>? InterstitialRevenuePaid;

    /// <summary>
    /// The call gives no result; a caller learns how it went from InterstitialLoaded or
    /// InterstitialLoadFailed, or asks IsInterstitialReady.
    /// </summary>
    void LoadInterstitial(string adUnitId);

    bool IsInterstitialReady(string adUnitId);

    void ShowInterstitial(string adUnitId);

    event Action<string, AdInfo>? RewardedLoaded;
    event Action<string, AdError>? RewardedLoadFailed;
    event Action<string, AdError, AdInfo>? RewardedDisplayFailed;
    event Action<string, AdInfo>? RewardedDisplayed;
    event Action<string, AdInfo>? RewardedClicked;
    event Action<string, AdInfo>? RewardedHidden;
    /// <summary>
    /// The only event that carries an AdReward; RewardedHidden has none, so a closed ad does not by
    /// itself mean a reward.
    /// </summary>
    event Action<string, AdReward, AdInfo>? RewardedReceivedReward;
    event Action<string, AdInfo>? RewardedRevenuePaid;

    void LoadRewarded(string adUnitId);

    bool IsRewardedReady(string adUnitId);

    void ShowRewarded(string adUnitId);

    event Action<string, AdInfo>? BannerLoaded;
    event Action<string, AdError>? BannerLoadFailed;
    event Action<string, AdInfo>? BannerClicked;
    event Action<string, AdInfo>? BannerRevenuePaid;

    void CreateBanner(string adUnitId, BannerPosition position);

    void SetBannerBackgroundColor(string adUnitId, Color color);

    void ShowBanner(string adUnitId);

    void HideBanner(string adUnitId);
}
