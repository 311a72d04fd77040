/*
 * Connects the interstitial, rewarded and banner formats to the ad service's events. Each
 * Initialize method subscribes its handlers once, guarded by a flag, then requests an ad, and the
 * matching Remove method undoes the subscriptions. Interstitials and rewarded ads keep themselves
 * stocked: hiding an ad or failing to display it loads the next at once, while a failed load
 * retries after a delay worked out from the failure count. The reward event alone pays coins and
 * advances the level; the other handlers only log, load or count.
 */
using Railshot.Game.Flow;
using Railshot.Platform.Services;

namespace Railshot.Game.Economy;

public sealed partial class AdsManager
{
    // ---- interstitials -------------------------------------------------------------------------

    private void InitializeInterstitialAds()
    {
        // Without the flag a second call would subscribe every handler again, and one dismissed ad
        // would then request two loads.
        if (!_interstitialHandlers)
        {
            _interstitialHandlers = true;
            Ads.InterstitialLoaded += OnInterstitialLoadedEvent;
            Ads.InterstitialLoadFailed += OnInterstitialFailedEvent;
            Ads.InterstitialDisplayFailed += InterstitialFailedToDisplayEvent;
            Ads.InterstitialHidden += OnInterstitialDismissedEvent;
            Ads.InterstitialRevenuePaid += OnInterstitialRevenuePaidEvent;
        }
        // Outside the guard, so a repeated call still requests a load without subscribing again.
        LoadInterstitial();
    }

    private void RemoveInterstitialHandlers()
    {
        // Returns when nothing was subscribed or there is no service to detach from. An event
        // added to the subscribing list needs its line here too.
        if (!_interstitialHandlers || _ads is null) return;
        _interstitialHandlers = false;
        _ads.InterstitialLoaded -= OnInterstitialLoadedEvent;
        _ads.InterstitialLoadFailed -= OnInterstitialFailedEvent;
        _ads.InterstitialDisplayFailed -= InterstitialFailedToDisplayEvent;
        _ads.InterstitialHidden -= OnInterstitialDismissedEvent;
        _ads.InterstitialRevenuePaid -= OnInterstitialRevenuePaidEvent;
    }

    /// <summary>
    /// Also started by name through Invoke after a failed load, so it must stay callable without
    /// arguments.
    /// </summary>
    private void LoadInterstitial()
    {
        Log.Info("Loading Interstitial");
        Ads.LoadInterstitial(InterstitialAdUnitId);
    }

    private void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Interstitial loaded");
        // A successful load ends the run of failures, so the next failure counts from 1 again.
        interstitialRetryAttempt = 0;
    }

    private void OnInterstitialFailedEvent(string adUnitId, AdError error)
    {
        // Counted before the delay is worked out: the first failure passes 1 to RetryDelay, the
        // third in a row passes 3.
        interstitialRetryAttempt++;
        float delay = RetryDelay(interstitialRetryAttempt);
        Log.Info("Interstitial Load failed" + error.Code + "\nRetrying in " + Seconds(delay) + "s...");
        Invoke(nameof(LoadInterstitial), delay);
    }

    private void InterstitialFailedToDisplayEvent(string adUnitId, AdError error, AdInfo adInfo)
    {
        Log.Info("Interstitial failed to display with error code: " + error.Code);
        // Requests a replacement at once and leaves the retry count alone, since this is a failure
        // to show and not to load.
        LoadInterstitial();
    }

    private void OnInterstitialDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Interstitial dismissed");
        // The shown ad is used up, so the next one is requested now to be ready for the following
        // break.
        LoadInterstitial();
    }

    private void OnInterstitialRevenuePaidEvent(string adUnitId, AdInfo adInfo) => Log.Info("Interstitial revenue paid");

    // ---- rewarded ads --------------------------------------------------------------------------

    private void InitializeRewardedAds()
    {
        // The flag matters most here: a second subscription would run the reward handler twice for
        // one ad.
        if (!_rewardedHandlers)
        {
            _rewardedHandlers = true;
            Ads.RewardedLoaded += OnRewardedAdLoadedEvent;
            Ads.RewardedLoadFailed += OnRewardedAdFailedEvent;
            Ads.RewardedDisplayFailed += OnRewardedAdFailedToDisplayEvent;
            Ads.RewardedDisplayed += OnRewardedAdDisplayedEvent;
            Ads.RewardedClicked += OnRewardedAdClickedEvent;
            Ads.RewardedHidden += OnRewardedAdDismissedEvent;
            Ads.RewardedReceivedReward += OnRewardedAdReceivedRewardEvent;
            Ads.RewardedRevenuePaid += OnRewardedAdRevenuePaidEvent;
        }
        LoadRewardedAd();
    }

    private void RemoveRewardedHandlers()
    {
        // Clearing the flag lets a later InitializeRewardedAds subscribe again.
        if (!_rewardedHandlers || _ads is null) return;
        _rewardedHandlers = false;
        _ads.RewardedLoaded -= OnRewardedAdLoadedEvent;
        _ads.RewardedLoadFailed -= OnRewardedAdFailedEvent;
        _ads.RewardedDisplayFailed -= OnRewardedAdFailedToDisplayEvent;
        _ads.RewardedDisplayed -= OnRewardedAdDisplayedEvent;
        _ads.RewardedClicked -= OnRewardedAdClickedEvent;
        _ads.RewardedHidden -= OnRewardedAdDismissedEvent;
        _ads.RewardedReceivedReward -= OnRewardedAdReceivedRewardEvent;
        _ads.RewardedRevenuePaid -= OnRewardedAdRevenuePaidEvent;
    }

    private void LoadRewardedAd()
    {
        Log.Info("Loading Rewarded Ad");
        Ads.LoadRewarded(RewardedAdUnitId);
    }

    private void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Rewarded ad loaded");
        rewardedRetryAttempt = 0;
    }

    private void OnRewardedAdFailedEvent(string adUnitId, AdError error)
    {
        // Rewarded ads keep their own count, so interstitial failures do not lengthen this wait.
        rewardedRetryAttempt++;
        float delay = RetryDelay(rewardedRetryAttempt);
        Log.Info("Rewarded ad failed to load with error code: " + error.Code + "\nRetrying in " + Seconds(delay) + "s...");
        Invoke(nameof(LoadRewardedAd), delay);
    }

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdError error, AdInfo adInfo)
    {
        Log.Info("Rewarded ad failed to display with error code: " + error.Code);
        LoadRewardedAd();
    }

    /// <summary>
    /// Display and click change no state; the payout waits for the reward event.
    /// </summary>
    private void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo) => Log.Info("Rewarded ad displayed");

    private void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo) => Log.Info("Rewarded ad clicked");

    private void OnRewardedAdDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Rewarded ad dismissed");
        // Closing the ad only loads the next one. A player who closes it without a reward event
        // gets no coins from here.
        LoadRewardedAd();
    }

    /// <summary>The payout: the promised coins from the recorded point, then the next level without an interstitial.</summary>
    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        Log.Info("Rewarded ad received reward");
        // NO THANKS pressed while the ad played has paid the level and moved on: the level pays once.
        if (GameManager.OnLoading) return;
        // The amount and place come from rCoin and rewardPos, not from the service's reward
        // argument, so both must be set before the ad can pay out. Without a CoinsManager the
        // coins are skipped and the level still advances.
        CoinsManager.Instance?.AddCoins(rewardPos, rCoin);
        // Comes after the coins, so the payment is made before the level change begins.
        FindObjectOfType<GameManager>()?.NextLevelWithoutAd();
    }

    private void OnRewardedAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) => Log.Info("Rewarded ad revenue paid");

    // ---- banner --------------------------------------------------------------------------------

    private void InitializeBannerAds()
    {
        if (!_bannerHandlers)
        {
            _bannerHandlers = true;
            Ads.BannerLoaded += OnBannerAdLoadedEvent;
            Ads.BannerLoadFailed += OnBannerAdFailedEvent;
            Ads.BannerClicked += OnBannerAdClickedEvent;
            Ads.BannerRevenuePaid += OnBannerAdRevenuePaidEvent;
        }
        // Creation sits outside the guard and so runs on every call; the colour is set afterwards
        // because it applies to the banner with this same id.
        Ads.CreateBanner(BannerAdUnitId, BannerPosition.BottomCenter);
        Ads.SetBannerBackgroundColor(BannerAdUnitId, Color.white);
    }

    private void RemoveBannerHandlers()
    {
        // Detaches the handlers only; the banner itself is neither hidden nor destroyed here.
        if (!_bannerHandlers || _ads is null) return;
        _bannerHandlers = false;
        _ads.BannerLoaded -= OnBannerAdLoadedEvent;
        _ads.BannerLoadFailed -= OnBannerAdFailedEvent;
        _ads.BannerClicked -= OnBannerAdClickedEvent;
        _ads.BannerRevenuePaid -= OnBannerAdRevenuePaidEvent;
    }

    private void OnBannerAdLoadedEvent(string adUnitId, AdInfo adInfo) => Log.Info("<color=green>Banner</color> ad loaded");

    /// <summary>
    /// Logs only: unlike the other two formats, this handler keeps no count and schedules no new
    /// load.
    /// </summary>
    private void OnBannerAdFailedEvent(string adUnitId, AdError error) => Log.Info("Banner ad failed to load with error code: " + error.Code);

    private void OnBannerAdClickedEvent(string adUnitId, AdInfo adInfo) => Log.Info("Banner ad clicked");

    private void OnBannerAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) => Log.Info("Banner ad revenue paid");
}
