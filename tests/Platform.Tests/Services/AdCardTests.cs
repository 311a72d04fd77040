/*
 * Drives the desktop ad service through simulated time and checks what is shown and which events
 * come out. The constructor subscribes first and then loads an interstitial, so a test starts with
 * "inter" ready to show. Showing, tapping and stepping the host move the ad on from there. Event
 * entries carry the frame number, which lets a test tell an event raised inside a call from one
 * raised later.
 */
using Railshot.Platform.Rendering;
using Railshot.Platform.Services;

namespace Railshot.Platform.Tests.Services;

public sealed class AdCardTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly DesktopAdService _ads;
    private readonly List<string> _events = new();

    public AdCardTests()
    {
        _ads = (DesktopAdService)AdService.Of(_host.Engine);
        _ads.InterstitialRevenuePaid += (_, _) => _events.Add($"paid@{_host.Engine.Clock.frameCount}");
        _ads.InterstitialHidden += (_, _) => _events.Add($"hidden@{_host.Engine.Clock.frameCount}");
        _ads.LoadInterstitial("inter");
        // The extra 0.1 s carries the clock past the end of the load, so readiness does not hang
        // on how the frames add up.
        _host.StepSeconds(_ads.LoadSeconds + 0.1f);
        Assert.True(_ads.IsInterstitialReady("inter"));
    }

    public void Dispose() => _host.Dispose();

    private void TapClose()
    {
        // The rectangle is read at the moment of the tap because it is still default while the
        // card cannot be closed. The tap then needs stepped frames before its effect can be
        // checked.
        var r = _ads.CardCloseRect;
        _host.Tap(r.center.X, r.center.Y);
        _host.Step(2);
    }

    [Fact]
    public void An_interstitial_card_counts_down_takes_every_press_and_closes_only_once_its_time_is_up()
    {
        _ads.CardsEnabled = true;
        _ads.ShowInterstitial("inter");
        Assert.True(_ads.CardOpen);
        Assert.Equal(5, _ads.CardSecondsLeft);
        Assert.False(_ads.CardClosable);
        Assert.Equal(default, _ads.CardCloseRect);
        var list = new OverlayDrawList();
        _ads.BuildOverlay(list, _host.Engine.ScreenWidth, _host.Engine.ScreenHeight);
        Assert.Contains(list.Items, i => i.IsText && i.Text == "5");

        // The countdown runs on engine time: 5 at the start, 3 after two seconds, and closable
        // once three more have passed.
        _host.StepSeconds(2f);
        Assert.Equal(3, _ads.CardSecondsLeft);
        _host.Tap(_host.Engine.ScreenWidth / 2f, _host.Engine.ScreenHeight / 2f);
        _host.Step(2);
        Assert.True(_host.Engine.Input.IsCaptured(0), "a press on the card reached the game");
        Assert.True(_ads.CardOpen);

        _host.StepSeconds(3f);
        Assert.True(_ads.CardClosable);
        // Running out of time does not hide the card by itself; the hidden event waits for the tap
        // on the close rectangle.
        Assert.DoesNotContain(_events, e => e.StartsWith("hidden", StringComparison.Ordinal));
        TapClose();
        Assert.False(_ads.CardOpen);
        Assert.Single(_events, e => e.StartsWith("hidden", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_cards_a_show_reports_the_same_events_at_once()
    {
        _ads.CardsEnabled = false;
        // No frame is stepped between this reading and the check, so equal numbers show that both
        // events were raised within the call, paid before hidden.
        int frame = _host.Engine.Clock.frameCount;
        _ads.ShowInterstitial("inter");
        Assert.False(_ads.CardOpen);
        Assert.Equal(new[] { $"paid@{frame}", $"hidden@{frame}" }, _events);
    }

    [Fact]
    public void With_a_low_fill_rate_each_failed_load_and_its_retry_is_told_on_screen()
    {
        _ads.ShowLoadStatus = true;
        // Makes the next two rewarded loads fail, so the third one below succeeds.
        _ads.FailLoads(AdFormat.Rewarded, 2);
        _ads.LoadRewarded("reward");
        _host.StepSeconds(_ads.LoadSeconds + 0.1f);
        Assert.Equal("Rewarded: no fill x1, waiting to retry", _ads.LoadStatus(AdFormat.Rewarded));
        // The retry is started by this call. The try number is the failures so far plus one, so
        // one failure gives "try 2".
        _ads.LoadRewarded("reward");
        Assert.Equal("Rewarded: loading, try 2", _ads.LoadStatus(AdFormat.Rewarded));
        _host.StepSeconds(_ads.LoadSeconds + 0.1f);
        Assert.Equal("Rewarded: no fill x2, waiting to retry", _ads.LoadStatus(AdFormat.Rewarded));
        _ads.LoadRewarded("reward");
        _host.StepSeconds(_ads.LoadSeconds + 0.1f);
        Assert.Equal("Rewarded: loaded", _ads.LoadStatus(AdFormat.Rewarded));
        var list = new OverlayDrawList();
        _ads.BuildOverlay(list, _host.Engine.ScreenWidth, _host.Engine.ScreenHeight);
        Assert.Contains(list.Items, i => i.IsText && i.Text.Contains("Rewarded: loaded", StringComparison.Ordinal));
        // The status of a finished load is cleared after a while; 3.5 seconds is long enough for
        // it to be null again.
        _host.StepSeconds(3.5f);
        Assert.Null(_ads.LoadStatus(AdFormat.Rewarded));
    }
}
