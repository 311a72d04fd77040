/*
 * Drives AdsManager against the desktop ad service in simulated time, through loading, retrying,
 * showing and paying out. Three tests use a bare EconomyHost with a manager from Manager; the
 * payout test runs a whole level with the manager and wallet found there. Service casts the
 * engine's ad service to its desktop type, which lets tests queue load failures and inspect
 * readiness and shown ads. Many results are counts of log lines, so changing a message's wording
 * breaks these tests.
 */
using Railshot.Game.Economy;
using Railshot.Game.Tests.Support;
using Railshot.Platform.Services;

namespace Railshot.Game.Tests.Economy;

public sealed class AdsManagerTests
{
    /// <summary>
    /// Sets the unit ids before the caller steps the world, because the manager initialises and
    /// loads in the first frames. The three ids differ, so a mix-up between formats would show.
    /// </summary>
    private static AdsManager Manager(string name = "Ads")
    {
        var ads = new GameObject(name).AddComponent<AdsManager>();
        ads.AndroidInterstitialAdUnitId = "inter-1";
        ads.AndroidRewardedAdUnitId = "reward-1";
        ads.AndroidBannerAdUnitId = "banner-1";
        return ads;
    }

    private static DesktopAdService Service(Engine engine) => (DesktopAdService)AdService.Of(engine);

    [Fact]
    public void The_first_frame_initialises_the_service_once_loads_both_ads_and_shows_the_banner()
    {
        using var world = new EconomyHost();
        var service = Service(world.Engine);
        var ads = Manager();
        world.StepSeconds(1f);
        // The row of 54 slashes is logged on initialisation, so its count tells how often that
        // ran; it is counted again after the copy appears.
        Assert.Equal(1, world.CountLog(new string('/', 54)));
        Assert.True(AdsManager.loaded);
        Assert.True(service.IsInitialised);
        Assert.True(service.HasSdkKey);
        Assert.Equal(AdsManager.UserId, service.UserId);
        // The ids set in the Android fields must come back through the general properties on
        // desktop as well.
        Assert.Equal(("inter-1", "reward-1", "banner-1"), (ads.InterstitialAdUnitId, ads.RewardedAdUnitId, ads.BannerAdUnitId));
        Assert.True(service.IsInterstitialReady("inter-1"));
        Assert.True(service.IsRewardedReady("reward-1"));
        Assert.True(service.IsBannerVisible("banner-1"));
        Assert.Equal(Color.white, service.BannerBackground("banner-1"));
        Assert.True(ads.isBannerShowing);
        foreach (var line in new[] { "Loading Interstitial", "Loading Rewarded Ad", "Interstitial loaded", "Rewarded ad loaded", "<color=green>Banner</color> ad loaded", "Banner Visiblity Toggled" })
            Assert.Equal(1, world.CountLog(line));

        // A copy from a later scene removes itself: no second initialisation, no second set of handlers.
        var copy = Manager("Ads copy");
        world.StepSeconds(1f);
        Assert.True(copy == null);
        Assert.Same(ads, AdsManager.instance);
        Assert.Equal(1, world.CountLog(new string('/', 54)));
        // One show must log one dismissal and one payment; a second set of handlers would double
        // them. "Loading Interstitial" reaches two: the first load and the reload after this show.
        ads.ShowInterstitial();
        Assert.Equal(1, world.CountLog("Showing Interstitial"));
        Assert.Equal(1, world.CountLog("Interstitial dismissed"));
        Assert.Equal(2, world.CountLog("Loading Interstitial"));
        Assert.Equal(1, world.CountLog("Interstitial revenue paid"));

        ads.ToggleBannerVisibility();
        Assert.False(service.IsBannerVisible("banner-1"));
    }

    [Fact]
    public void Failed_loads_retry_after_2_4_8_up_to_64_seconds_and_a_load_resets_the_back_off()
    {
        using var world = new EconomyHost();
        var service = Service(world.Engine);
        // Queues failures for the coming loads: three interstitial ones, so the fourth succeeds,
        // and eight rewarded ones, so the ninth does.
        service.FailLoads(AdFormat.Interstitial, 3);
        service.FailLoads(AdFormat.Rewarded, 8);
        var ads = Manager();
        world.StepSeconds(1f);
        Assert.Equal(1, world.CountLog("Interstitial Load failedNoFill Retrying in 2s..."));
        world.StepSeconds(2.5f);
        Assert.Equal(1, world.CountLog("Interstitial Load failedNoFill Retrying in 4s..."));
        Assert.False(service.IsInterstitialReady("inter-1"));
        world.StepSeconds(4.5f);
        Assert.Equal(1, world.CountLog("Interstitial Load failedNoFill Retrying in 8s..."));
        // Not before its time.
        world.StepSeconds(7f);
        // 1 + 2.5 + 4.5 + 7 = 15 s have passed, with three loads made: the first and two retries.
        // The fourth is still waiting out its 8 s and must have succeeded by 16.6 s.
        Assert.Equal(3, world.CountLog("Loading Interstitial"));
        world.StepSeconds(1.6f);
        Assert.True(service.IsInterstitialReady("inter-1"));
        Assert.Equal(0, ads.interstitialRetryAttempt);

        // A failure after a success starts again from 2 s.
        service.FailLoads(AdFormat.Interstitial, 1);
        // Showing uses up the loaded ad and starts a new load, which meets the queued failure. The
        // 2 s message is then logged for the second time, the first being from the start of the
        // test.
        ads.ShowInterstitial();
        world.StepSeconds(1f);
        Assert.Equal(2, world.CountLog("Interstitial Load failedNoFill Retrying in 2s..."));

        // Rewarded ads: the sixth and every later failure wait 64 s.
        world.StepSeconds(2 + 4 + 8 + 16 + 32 + 64 + 64 + 5);
        // The delay is the text after the last space of each message, such as "16s...".
        var delays = world.Host.LogLines.Where(l => l.StartsWith("Rewarded ad failed to load with error code: NoFill Retrying in ", StringComparison.Ordinal))
            .Select(l => l[(l.LastIndexOf(' ') + 1)..]).ToArray();
        Assert.Equal(new[] { "2s...", "4s...", "8s...", "16s...", "32s...", "64s...", "64s...", "64s..." }, delays);
        // Eight failures have only seven waits between them, 190 s in all, so the eighth wait of
        // 64 s is still running. The 65 s below carry it to the ninth load, which succeeds.
        Assert.False(service.IsRewardedReady("reward-1"));
        world.StepSeconds(65f);
        Assert.True(service.IsRewardedReady("reward-1"));
    }

    [Fact]
    public void Showing_what_is_not_ready_only_logs()
    {
        using var world = new EconomyHost();
        var service = Service(world.Engine);
        service.FailLoads(AdFormat.Rewarded, 1);
        service.FailLoads(AdFormat.Interstitial, 1);
        var ads = Manager();
        // One second is enough for both first loads to fail and too short for their 2 s retries,
        // so neither ad is ready.
        world.StepSeconds(1f);
        int lines = world.Host.LogLines.Count;
        ads.ShowRewardedAd();
        ads.ShowInterstitial();
        // Skipping the lines logged earlier leaves what the two calls wrote, so the exact match
        // also shows that they logged nothing else.
        Assert.Equal(new[] { "Rewarded Ad Not Ready", "Interstitial Not Ready" }, world.Host.LogLines.Skip(lines));
        Assert.Empty(service.Shown);
    }

    [Fact]
    public void A_rewarded_payout_credits_the_promised_coins_and_moves_on_without_an_interstitial()
    {
        using var level = new LevelHost(prefs: s =>
        {
            s.SetInt(SaveKeys.Levelx, 1);
            s.SetInt(SaveKeys.Coins, 25);
        });
        // The level's own wallet and ad manager, as the player has them.
        var wallet = CoinsManager.Instance!;
        var ads = AdsManager.instance!;
        // Uses the level's screen manager if there is one and otherwise creates one, since the
        // payout starts from its button handler.
        var screens = ShopUIManager.Instance ?? new GameObject("Screens").AddComponent<ShopUIManager>();
        level.StepSeconds(1f);
        Assert.Equal(25, wallet.Coins);

        // The call stores the position and amount, shows the ad and receives the reward before it
        // returns, so the checks below need no step in between.
        screens._ShowRewardAdButton2(null, new Vector3(0f, 1f, 0f), 400);
        Assert.Equal((new Vector3(0f, 1f, 0f), 400), (ads.rewardPos, ads.rCoin));
        Assert.Equal(1, level.CountLog("Showing Rewarded Ad"));
        Assert.Equal(1, level.CountLog("Rewarded ad received reward"));
        level.Step();
        // Four coins of 100 burst out...
        Assert.Equal(4, EconomyHost.Flying(wallet));
        // ...and the next level loads (scene 2) without asking for an interstitial, the wallet going with the old one.
        level.StepUntil(() => level.Engine.Scenes.GetActiveScene().name == "2", "the next level");
        level.Step(2);
        Assert.Equal(0, level.CountLog("Interstitial from GManager"));
        Assert.DoesNotContain(Service(level.Engine).Shown, s => s.Format == AdFormat.Interstitial);
        // 25 coins at the start plus the promised 400. The balance is read from the saved prefs
        // because the wallet went with the old level.
        Assert.Equal(425, level.Prefs.GetInt(SaveKeys.Coins));
        Assert.Equal(2, level.Prefs.GetInt(SaveKeys.Levelx));
        // The manager outlives the level and has its next rewarded ad loading.
        Assert.Same(ads, AdsManager.instance);
        // Two loads: the one at the start and the one that replaces the ad just shown.
        Assert.Equal(2, level.CountLog("Loading Rewarded Ad"));
    }
}
