/*
 * Follows a rewarded ad shown as a card on screen, first closed halfway and then watched to its
 * end. The request goes through the outer screens with a reward of 400, and the test reads the
 * card's state, the log and the stored coins. Only the full viewing pays, and the move to the next
 * level follows the closing of the card.
 */
using Railshot.Game.Economy;
using Railshot.Game.Tests.Support;
using Railshot.Platform.Services;

namespace Railshot.Game.Tests.Economy;

public sealed class RewardedCardTests
{
    [Fact]
    public void A_rewarded_card_closed_early_pays_nothing_and_one_watched_to_the_end_pays_once()
    {
        using var level = new LevelHost(prefs: s =>
        {
            s.SetInt(SaveKeys.Levelx, 1);
            s.SetInt(SaveKeys.Coins, 25);
        });
        var service = (DesktopAdService)AdService.Of(level.Engine);
        // With cards on, an ad stays open over many frames and must be closed by a tap, so both
        // ways of ending it can be tried.
        service.CardsEnabled = true;
        var screens = ShopUIManager.Instance ?? new GameObject("Screens").AddComponent<ShopUIManager>();
        level.StepSeconds(1f);
        Assert.True(service.IsRewardedReady(AdsManager.instance!.RewardedAdUnitId));
        int w = level.Engine.ScreenWidth, h = level.Engine.ScreenHeight;

        screens._ShowRewardAdButton2(null, new Vector3(0f, 1f, 0f), 400);
        Assert.Equal(AdFormat.Rewarded, service.CardFormat);
        level.StepSeconds(service.RewardedSeconds / 2f);
        // Closing is offered from the start, as skipping.
        Assert.True(service.CardClosable);
        Assert.False(service.CardRewarded);
        var close = service.CardCloseRect;
        level.Host.Tap(close.center.X, close.center.Y);
        level.Step(2);
        Assert.False(service.CardOpen);
        Assert.Equal(1, level.CountLog("ads: rewarded card closed early: no reward"));
        Assert.Equal(1, level.CountLog("Rewarded ad dismissed"));
        // Leaves time for a late reward to show itself and for the next ad to load.
        level.StepSeconds(2f);
        Assert.Equal(0, level.CountLog("Rewarded ad received reward"));
        Assert.Equal(25, level.Prefs.GetInt(SaveKeys.Coins));
        Assert.Equal("1", level.Engine.Scenes.GetActiveScene().name);

        // The next one has loaded: watched to its end it pays once, and stays until closed.
        Assert.True(service.IsRewardedReady(AdsManager.instance!.RewardedAdUnitId));
        screens._ShowRewardAdButton2(null, new Vector3(0f, 1f, 0f), 400);
        // A tap in the middle of the screen must not close the card; only the close area does.
        level.Host.Tap(w / 2f, h / 2f);
        // The extra 0.1 s takes the viewing just past its end. The reward comes then, while the
        // card is still open.
        level.StepSeconds(service.RewardedSeconds + 0.1f);
        Assert.Equal(1, level.CountLog("Rewarded ad received reward"));
        Assert.True(service.CardRewarded);
        level.StepSeconds(2f);
        Assert.True(service.CardOpen);
        Assert.Equal(1, level.CountLog("Rewarded ad received reward"));
        // Read again, because this is a new card and its close area is its own.
        close = service.CardCloseRect;
        level.Host.Tap(close.center.X, close.center.Y);
        level.StepUntil(() => level.Engine.Scenes.GetActiveScene().name == "2", "the next level");
        level.StepSeconds(3f);
        Assert.Equal(1, level.CountLog("Rewarded ad received reward"));
        // 25 + 400 = 425: the closed card added nothing and the watched one paid a single time.
        Assert.Equal(425, level.Prefs.GetInt(SaveKeys.Coins));
    }
}
