/*
 * Follows one banner from creation through loading and tapping to being hidden. At these stages it
 * compares the overlay's draw list, the hit test, the input capture and the click count, which
 * have to agree on whether the banner is there.
 */
using Railshot.Platform.Rendering;
using Railshot.Platform.Services;

namespace Railshot.Platform.Tests.Services;

public sealed class DesktopAdServiceTests
{
    [Fact]
    public void A_shown_banner_is_drawn_at_the_bottom_and_takes_the_presses_on_it_as_clicks_until_hidden()
    {
        using var host = new HeadlessHost();
        var ads = (DesktopAdService)AdService.Of(host.Engine);
        int clicks = 0;
        ads.BannerClicked += (_, _) => clicks++;
        ads.CreateBanner("banner", BannerPosition.BottomCenter);
        ads.ShowBanner("banner");
        int w = host.Engine.ScreenWidth, h = host.Engine.ScreenHeight;
        var list = new OverlayDrawList();
        ads.BuildOverlay(list, w, h);
        Assert.Empty(list.Items); // not loaded yet: a real banner shows nothing either

        host.StepSeconds(ads.LoadSeconds + 0.1f);
        ads.BuildOverlay(list, w, h);
        Assert.NotEmpty(list.Items);
        // Here y grows upwards from the bottom edge: 5 falls inside the banner, while two units
        // above its height share falls outside.
        Assert.Equal("banner", ads.BannerAt(new Vector2(w / 2f, 5f)));
        Assert.Null(ads.BannerAt(new Vector2(w / 2f, h * DesktopAdService.BannerHeightShare + 2f)));

        host.Tap(w / 2f, 5f);
        host.Step(2);
        Assert.True(host.Engine.Input.IsCaptured(0), "a press on the banner reached the game");
        Assert.Equal(1, clicks);

        host.Tap(w / 2f, h / 2f);
        host.Step(2);
        Assert.False(host.Engine.Input.IsCaptured(0));

        ads.HideBanner("banner");
        host.Tap(w / 2f, 5f);
        host.Step(2);
        Assert.False(host.Engine.Input.IsCaptured(0));
        Assert.Equal(1, clicks);
        // Emptied first so that items from the earlier build cannot be mistaken for a banner that
        // is still drawn.
        list.Clear();
        ads.BuildOverlay(list, w, h);
        Assert.Empty(list.Items);
    }
}
