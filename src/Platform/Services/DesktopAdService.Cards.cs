using Railshot.Platform.Rendering;

namespace Railshot.Platform.Services;

/// <summary>
/// The cards a player sees for a shown ad: an interstitial counts down and then offers its close control;
/// a rewarded card counts down to its reward, and closing it before the end pays nothing. Cards run on
/// the engine's unscaled frame time, so a headless run goes through them frame by frame like a window.
/// </summary>
public sealed partial class DesktopAdService : IOverlayButtons
{
    private sealed class Card
    {
        public required AdFormat Format;
        public required string Unit;
        public required float Duration;
        public float Elapsed;
        public bool Rewarded;
    }

    private Card? _card;

    /// <summary>Whether shown ads are cards on screen; off, a show is over in the same call (no time on screen).</summary>
    public bool CardsEnabled { get; set; }

    public float InterstitialSeconds { get; set; } = 5f;

    public float RewardedSeconds { get; set; } = 10f;

    public bool CardOpen => _card is not null;

    public AdFormat? CardFormat => _card?.Format;

    /// <summary>Whole seconds left on the open card's countdown (0 once it has run out).</summary>
    internal int CardSecondsLeft => _card is null ? 0 : (int)MathF.Ceiling(MathF.Max(0f, _card.Duration - _card.Elapsed) - 1e-4f);

    /// <summary>An interstitial can be closed once its countdown ends; a rewarded card at any time.</summary>
    public bool CardClosable => _card is { } c && (c.Format == AdFormat.Rewarded || c.Elapsed >= c.Duration);

    /// <summary>The rewarded card ran to its end and paid.</summary>
    public bool CardRewarded => _card is { Rewarded: true };

    /// <summary>The close control of the open card, in pixels (bottom-left origin); empty when it is not shown.</summary>
    public Rect CardCloseRect => CardClosable ? CloseRect(_engine.ScreenWidth, _engine.ScreenHeight) : default;

    public IEnumerable<Rect> OverlayButtons
    {
        get
        {
            if (CardClosable) yield return CardCloseRect;
        }
    }

    public bool OverlayButtonsModal => CardOpen;

    private void OpenCard(AdFormat format, string unit)
    {
        _card = new Card { Format = format, Unit = unit, Duration = format == AdFormat.Rewarded ? RewardedSeconds : InterstitialSeconds };
        Log.Info($"ads: {(format == AdFormat.Rewarded ? "rewarded" : "interstitial")} card shown for {_card.Duration:0} s");
    }

    /// <summary>Closes the open card, as its close control does; an interstitial stays until its countdown ends.</summary>
    internal bool CloseCard()
    {
        if (_card is not { } c || !CardClosable) return false;
        _card = null;
        var info = Info(c.Unit);
        if (c.Format == AdFormat.Interstitial)
        {
            InterstitialHidden?.Invoke(c.Unit, info);
            return true;
        }
        if (!c.Rewarded) Log.Info("ads: rewarded card closed early: no reward");
        RewardedHidden?.Invoke(c.Unit, info);
        return true;
    }

    private void StepCard()
    {
        if (_card is not { } c) return;
        bool wasRunning = c.Elapsed < c.Duration;
        c.Elapsed += _engine.Clock.unscaledDeltaTime;
        if (wasRunning && c.Elapsed >= c.Duration && c.Format == AdFormat.Rewarded && !c.Rewarded)
        {
            c.Rewarded = true;
            var info = Info(c.Unit);
            RewardedRevenuePaid?.Invoke(c.Unit, info);
            RewardedReceivedReward?.Invoke(c.Unit, new AdReward("reward", 1), info);
        }
        if (_engine.Input.RawDown(0) && CardClosable && CardCloseRect.Contains(_engine.Input.PointerPosition)) CloseCard();
        // Escape is the card's way back: its close control, once that shows.
        else if (_engine.Input.KeyDown(Input.KeyCode.Escape))
        {
            _engine.Input.UseKeyDown(Input.KeyCode.Escape);
            CloseCard();
        }
    }

    private static Rect CloseRect(int w, int h)
    {
        float s = MathF.Min(w, h * 0.5625f);
        float bw = s * 0.34f, bh = s * 0.11f, m = s * 0.04f;
        return new Rect(w - bw - m, h - bh - m, bw, bh);
    }

    private void DrawCard(OverlayDrawList list, int w, int h)
    {
        if (_card is not { } c) return;
        float s = MathF.Min(w, h * 0.5625f);
        var full = new Rect(0, 0, w, h);
        list.AddShape(null, new Color(0.07f, 0.08f, 0.12f, 1f)).AddRect(full);
        bool rewarded = c.Format == AdFormat.Rewarded;
        var accent = rewarded ? new Color(0.3f, 0.8f, 0.45f) : new Color(0.98f, 0.75f, 0.2f);

        var badge = new Rect(w * 0.5f - s * 0.12f, h * 0.68f, s * 0.24f, s * 0.12f);
        list.AddShape(null, accent).AddRect(badge);
        list.AddText("AD", badge, s * 0.075f, new Color(0.1f, 0.1f, 0.12f), TextAnchor.MiddleCenter).Bold = true;
        list.AddText(rewarded ? "Rewarded ad" : "Interstitial ad", new Rect(0, h * 0.56f, w, s * 0.12f), s * 0.08f, Color.white, TextAnchor.MiddleCenter).Bold = true;
        list.AddText("desktop stand-in", new Rect(0, h * 0.52f, w, s * 0.06f), s * 0.045f, new Color(0.6f, 0.63f, 0.7f), TextAnchor.MiddleCenter);

        int left = CardSecondsLeft;
        string middle = left > 0 ? left.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : rewarded ? "Reward earned" : "Ad over";
        list.AddText(middle, new Rect(0, h * 0.36f, w, s * 0.2f), left > 0 ? s * 0.18f : s * 0.09f, accent, TextAnchor.MiddleCenter).Bold = true;
        string hint = left > 0
            ? rewarded ? $"Watch to the end for the reward ({left} s)" : $"You can close this ad in {left} s"
            : "Close the ad to go on";
        list.AddText(hint, new Rect(0, h * 0.3f, w, s * 0.07f), s * 0.045f, new Color(0.8f, 0.82f, 0.88f), TextAnchor.MiddleCenter);

        var bar = new Rect(w * 0.1f, h * 0.24f, w * 0.8f, s * 0.02f);
        list.AddShape(null, new Color(1f, 1f, 1f, 0.15f)).AddRect(bar);
        float done = c.Duration <= 0f ? 1f : MathF.Min(1f, c.Elapsed / c.Duration);
        list.AddShape(null, accent).AddRect(new Rect(bar.x, bar.y, bar.width * done, bar.height));

        if (!CardClosable) return;
        var close = CloseRect(w, h);
        bool early = rewarded && !c.Rewarded;
        list.AddShape(null, early ? new Color(1f, 1f, 1f, 0.14f) : new Color(1f, 1f, 1f, 0.92f)).AddRect(close);
        list.AddText(early ? "SKIP: NO REWARD" : "CLOSE  X", close, s * (early ? 0.036f : 0.05f),
            early ? new Color(0.85f, 0.87f, 0.92f) : new Color(0.1f, 0.1f, 0.12f), TextAnchor.MiddleCenter).Bold = true;
    }
}
