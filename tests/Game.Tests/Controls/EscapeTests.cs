/*
 * Presses Escape in the running game and checks which layer answers: the settings panel, the
 * pause, an ad card or the shop. Each test builds its own LevelHost, brings up one screen and
 * presses through the Escape helper, then reads the open or paused state. Time.timeScale serves as
 * a second witness, as it is 0 during a pause and 1 once play resumes.
 */
using Railshot.Game.Economy;
using Railshot.Game.Tests.Support;
using Railshot.Platform.Input;
using Railshot.Platform.Services;
using Railshot.Platform.Settings;

namespace Railshot.Game.Tests.Controls;

/// <summary>Escape as a player presses it: one press, one layer; a pause only where it holds something.</summary>
public sealed class EscapeTests
{
    /// <summary>
    /// Presses through the host's input, not by calling the overlay, then steps two frames so the
    /// press is handled before the caller asserts.
    /// </summary>
    private static void Escape(LevelHost level)
    {
        level.Host.Input.PressKey(KeyCode.Escape);
        level.Step(2);
    }

    [Fact]
    public void One_escape_closes_the_settings_opened_from_the_pause_and_the_next_one_the_pause()
    {
        using var level = new LevelHost();
        level.PressStart();
        var pause = level.Single<PauseOverlay>();
        var panel = SettingsPanel.Of(level.Engine);
        Escape(level);
        Assert.True(pause.IsPaused);
        level.TapWidget(level.Named("Pause").transform.Find("Buttons/Settings")!.gameObject);
        level.Step(2);
        Assert.True(panel.IsOpen);

        Escape(level);
        Assert.False(panel.IsOpen);
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, Time.timeScale);

        Escape(level);
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData("start")]
    [InlineData("lost")]
    [InlineData("won")]
    public void Where_nothing_runs_that_a_pause_would_hold_escape_does_not_pause(string screen)
    {
        using var level = new LevelHost();
        if (screen != "start") level.PressStart();
        if (screen == "lost") level.Flow.Lose(level.Flow, "the test lost it");
        if (screen == "won") level.Flow.levelFinish = true;
        level.Step(10);
        // The scale is noted before the press and compared with itself, so the test does not
        // depend on what a lost or won level does to time.
        float scale = Time.timeScale;

        Escape(level);
        Assert.False(level.Single<PauseOverlay>().IsPaused);
        Assert.Equal(scale, Time.timeScale);
        // Losing the window's focus for a frame is another way a pause could come up, so it too
        // must leave these screens unpaused.
        level.Engine.Focused = false;
        level.Step();
        level.Engine.Focused = true;
        level.Step();
        Assert.False(level.Single<PauseOverlay>().IsPaused);
    }

    [Fact]
    public void Over_an_ad_card_escape_is_the_cards_close_once_it_shows_and_never_a_pause_behind_it()
    {
        using var level = new LevelHost();
        level.PressStart();
        var service = (DesktopAdService)AdService.Of(level.Engine);
        // With cards enabled the interstitial opens a card that stays up, which gives Escape
        // something to meet.
        service.CardsEnabled = true;
        level.StepSeconds(1f);
        AdsManager.instance!.ShowInterstitial();
        Assert.True(service.CardOpen);

        Escape(level);
        Assert.True(service.CardOpen, "an interstitial stays until its countdown ends");
        Assert.False(level.Single<PauseOverlay>().IsPaused);
        // Waiting out the service's own countdown length keeps the test right if that length
        // changes; only then may the same key close the card.
        level.StepSeconds(service.InterstitialSeconds);
        Escape(level);
        Assert.False(service.CardOpen);
        Assert.False(level.Single<PauseOverlay>().IsPaused);
    }

    [Fact]
    public void Escape_takes_the_shop_back_to_the_menu()
    {
        using var menu = new LevelHost("Game");
        var shop = menu.Named("Shop").GetComponent<Railshot.Platform.UI.PanelToggle>()!;
        shop.Show();
        Escape(menu);
        Assert.False(shop.IsOpen);
    }
}
