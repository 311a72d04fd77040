/*
 * Runs ad loads, shows and banners inside the engine and reports their results through events. A
 * load request waits in a pending list until Update has counted its time down; the answer then
 * marks the unit ready or the banner loaded, or raises a failure. Showing an interstitial or
 * rewarded ad uses up that readiness, so another load must fill before the next show. With cards
 * on, a show ends later, through the card that Update steps; otherwise it ends inside the call.
 * Banners are created first, then coloured, shown or hidden by unit, and are drawn and pressed
 * through the engine's overlay.
 */
using Railshot.Platform.Rendering;

namespace Railshot.Platform.Services;

/// <summary>
/// The desktop stand-in for the ad service: an ad "loads" after <see cref="LoadSeconds"/> of scaled time
/// and "shows" at once (displayed, paid, rewarded and closed in the same call). Loads fill at
/// <see cref="FillRate"/>, and <see cref="FailLoads"/> makes the next loads of a format fail, so the
/// game's retry back-off can be seen. It logs what a real service would do and never the key.
/// </summary>
public sealed partial class DesktopAdService : EngineSystem, IAdService, IOverlaySource
{
    /// <summary>Height of a shown banner as a share of the screen's height (50 of a phone's 960 points).</summary>
    internal const float BannerHeightShare = 0.052f;

    /// <summary>
    /// One load waiting for its answer. It is a class, so Update can lower Left in place while
    /// walking the list.
    /// </summary>
    private sealed class PendingLoad
    {
        public required AdFormat Format;
        public required string Unit;
        public float Left;
    }

    /// <summary>
    /// Loaded and Visible are set separately and in either order; a banner is drawn and takes
    /// presses only while both are true.
    /// </summary>
    private sealed class Banner
    {
        public BannerPosition Position;
        public Color Background = Color.white;
        public bool Loaded;
        public bool Visible;
    }

    private readonly List<PendingLoad> _pending = new();
    /// <summary>
    /// Units filled but not yet shown. Being a set, it holds one ad per format and unit, so a
    /// second fill before a show adds nothing.
    /// </summary>
    private readonly HashSet<(AdFormat, string)> _ready = new();
    private readonly Dictionary<string, Banner> _banners = new(StringComparer.Ordinal);
    /// <summary>
    /// Forced failures left per format, used up when a load is answered rather than when it is
    /// asked for.
    /// </summary>
    private readonly Dictionary<AdFormat, int> _failNext = new();
    private readonly List<(AdFormat Format, string Unit)> _shown = new();
    private readonly RandomSource _fill;
    private bool _initialising;

    internal DesktopAdService(Engine engine)
    {
        // Its own draws, so whether an ad fills never shifts the game's random numbers.
        _fill = new RandomSource(engine.Seed ^ 0x5eed);
        // A shown banner is drawn, so the player sees where a real one would sit, and it takes the presses
        // on it (a shot there would go through a real banner's window).
        _engine = engine;
        RenderWorld.Of(engine).Overlays.Add(this);
        // A card covers the whole window and takes every press, as a real ad's own screen would.
        var before = engine.Input.OverlayHitTest;
        // The hit test found here is wrapped, not replaced: a pixel counts as covered if a card is
        // open, a banner lies under it, or the earlier test says so. Dropping the call to the
        // earlier one would let presses through whatever it guards.
        engine.Input.OverlayHitTest = p => CardOpen || BannerAt(p) is not null || (before?.Invoke(p) ?? false);
        CardsEnabled = engine.TryService<Settings.SettingsSystem>()?.AdCardsOn ?? false;
    }

    private readonly Engine _engine;

    /// <summary>The shown banner under a pixel (bottom-left origin), or null.</summary>
    internal string? BannerAt(Vector2 pixel)
    {
        foreach (var (unit, b) in _banners)
        {
            // A banner still loading, or whose load failed, has nothing on screen, so it must not
            // take presses either.
            if (!b.Visible || !b.Loaded) continue;
            if (BannerRect(b, _engine.ScreenWidth, _engine.ScreenHeight).Contains(pixel)) return unit;
        }
        return null;
    }

    /// <summary>
    /// Shared by hit testing and drawing, so the pressed area matches the picture. On a
    /// 1920-pixel-high screen, 1920 * 0.052 = 99.84 rounds to 100; a top banner then starts at 1820
    /// and a bottom one at 0.
    /// </summary>
    private static Rect BannerRect(Banner b, int screenWidth, int screenHeight)
    {
        float h = MathF.Round(screenHeight * BannerHeightShare);
        // Overlay pixels grow upward from the bottom-left corner.
        return new Rect(0, b.Position == BannerPosition.TopCenter ? screenHeight - h : 0f, screenWidth, h);
    }

    public void BuildOverlay(OverlayDrawList list, int screenWidth, int screenHeight)
    {
        DrawBanners(list, screenWidth, screenHeight);
        // The status line is left out under a card, and the card goes in last because its
        // full-window background has to cover the banners.
        if (!CardOpen) DrawStatus(list, screenWidth, screenHeight);
        DrawCard(list, screenWidth, screenHeight);
    }

    private void DrawBanners(OverlayDrawList list, int screenWidth, int screenHeight)
    {
        foreach (var b in _banners.Values)
        {
            if (!b.Visible || !b.Loaded) continue;
            var r = BannerRect(b, screenWidth, screenHeight);
            float y = r.y, h = r.height;
            list.AddShape(null, b.Background).AddRect(r);
            // A one-pixel line on the edge facing the game: the lower edge of a top banner, the
            // upper edge of a bottom one.
            list.AddShape(null, new Color(0f, 0f, 0f, 0.15f)).AddRect(new Rect(0, b.Position == BannerPosition.TopCenter ? y : y + h - 1, screenWidth, 1));
            var badge = new Rect(h * 0.25f, y + h * 0.25f, h * 0.9f, h * 0.5f);
            list.AddShape(null, new Color(0.98f, 0.75f, 0.2f)).AddRect(badge);
            list.AddText("AD", badge, h * 0.32f, new Color(0.2f, 0.15f, 0.05f), TextAnchor.MiddleCenter).Bold = true;
            list.AddText("Banner ad space (desktop stand-in)", new Rect(h * 1.4f, y, screenWidth - h * 1.6f, h), h * 0.34f,
                new Color(0.35f, 0.38f, 0.45f), TextAnchor.MiddleLeft);
        }
    }

    /// <summary>Scaled seconds a load takes.</summary>
    internal float LoadSeconds { get; set; } = 0.5f;

    /// <summary>Share of loads that fill, 0 to 1.</summary>
    public float FillRate { get; set; } = 1f;

    /// <summary>When set, the player "clicks" every rewarded ad shown.</summary>
    internal bool ClickRewarded { get; set; }

    public bool IsInitialised { get; private set; }

    public bool HasSdkKey { get; private set; }

    public string UserId { get; private set; } = "";

    /// <summary>Every ad shown so far, in order.</summary>
    public IReadOnlyList<(AdFormat Format, string Unit)> Shown => _shown;

    /// <summary>Makes the next <paramref name="count"/> loads of a format fail with no fill.</summary>
    public void FailLoads(AdFormat format, int count) => _failNext[format] = Math.Max(0, count);

    /// <summary>
    /// Tells whether the banner was asked to show, not whether it filled: true even while its load
    /// is pending or has failed.
    /// </summary>
    public bool IsBannerVisible(string adUnitId) => _banners.TryGetValue(adUnitId, out var b) && b.Visible;

    public Color BannerBackground(string adUnitId) => _banners.TryGetValue(adUnitId, out var b) ? b.Background : Color.clear;

    public event Action<AdServiceConfiguration>? Initialised;
    public event Action<string, AdInfo>? InterstitialLoaded;
    public event Action<string, AdError>? InterstitialLoadFailed;
    public event Action<string, AdError, AdInfo>? InterstitialDisplayFailed;
    public event Action<string, AdInfo>? InterstitialHidden;
    public event Action<string, AdInfo>? InterstitialRevenuePaid;
    public event Action<string, AdInfo>? RewardedLoaded;
    public event Action<string, AdError>? RewardedLoadFailed;
    public event Action<string, AdError, AdInfo>? RewardedDisplayFailed;
    public event Action<string, AdInfo>? RewardedDisplayed;
    public event Action<string, AdInfo>? RewardedClicked;
    public event Action<string, AdInfo>? RewardedHidden;
    public event Action<string, AdReward, AdInfo>? RewardedReceivedReward;
    public event Action<string, AdInfo>? RewardedRevenuePaid;
    public event Action<string, AdInfo>? BannerLoaded;
    public event Action<string, AdError>? BannerLoadFailed;
    public event Action<string, AdInfo>? BannerClicked;
    public event Action<string, AdInfo>? BannerRevenuePaid;

    /// <summary>
    /// Keeps only whether a usable key was given; null or blank counts as none.
    /// </summary>
    public void SetSdkKey(string key) => HasSdkKey = !string.IsNullOrWhiteSpace(key);

    public void SetUserId(string userId) => UserId = userId ?? "";

    /// <summary>Answers on the next frame, as a real service answers later.</summary>
    public void Initialise()
    {
        if (IsInitialised || _initialising) return;
        _initialising = true;
        Log.Info("ads: initialising the desktop ad service");
    }

    public void LoadInterstitial(string adUnitId) => Load(AdFormat.Interstitial, adUnitId);

    public bool IsInterstitialReady(string adUnitId) => _ready.Contains((AdFormat.Interstitial, adUnitId));

    public void ShowInterstitial(string adUnitId)
    {
        var info = Info(adUnitId);
        // Remove both tests for a loaded ad and spends it, so a second show without a new fill
        // ends in the display-failed event.
        if (!_ready.Remove((AdFormat.Interstitial, adUnitId)))
        {
            InterstitialDisplayFailed?.Invoke(adUnitId, new AdError(AdErrorCode.NotReady, "no interstitial loaded"), info);
            return;
        }
        Log.Info("ads: showing an interstitial for " + adUnitId);
        _shown.Add((AdFormat.Interstitial, adUnitId));
        InterstitialRevenuePaid?.Invoke(adUnitId, info);
        // Only one card can be open. A show that comes while another card is up falls through and
        // is hidden at once, leaving that card alone.
        if (CardsEnabled && _card is null)
        {
            OpenCard(AdFormat.Interstitial, adUnitId);
            return;
        }
        InterstitialHidden?.Invoke(adUnitId, info);
    }

    public void LoadRewarded(string adUnitId) => Load(AdFormat.Rewarded, adUnitId);

    public bool IsRewardedReady(string adUnitId) => _ready.Contains((AdFormat.Rewarded, adUnitId));

    public void ShowRewarded(string adUnitId)
    {
        var info = Info(adUnitId);
        if (!_ready.Remove((AdFormat.Rewarded, adUnitId)))
        {
            RewardedDisplayFailed?.Invoke(adUnitId, new AdError(AdErrorCode.NotReady, "no rewarded ad loaded"), info);
            return;
        }
        Log.Info("ads: showing a rewarded ad for " + adUnitId);
        _shown.Add((AdFormat.Rewarded, adUnitId));
        RewardedDisplayed?.Invoke(adUnitId, info);
        if (ClickRewarded) RewardedClicked?.Invoke(adUnitId, info);
        if (CardsEnabled && _card is null)
        {
            // From here the card takes over: revenue and reward are raised when its countdown
            // ends, and hidden when it is closed. A card closed early raises hidden alone, so
            // listeners must not take hidden as proof of a reward.
            OpenCard(AdFormat.Rewarded, adUnitId);
            return;
        }
        RewardedRevenuePaid?.Invoke(adUnitId, info);
        RewardedReceivedReward?.Invoke(adUnitId, new AdReward("reward", 1), info);
        RewardedHidden?.Invoke(adUnitId, info);
    }

    /// <summary>Clicks the banner, as a player would.</summary>
    internal void ClickBanner(string adUnitId)
    {
        if (!IsBannerVisible(adUnitId)) return;
        BannerClicked?.Invoke(adUnitId, Info(adUnitId));
        BannerRevenuePaid?.Invoke(adUnitId, Info(adUnitId));
    }

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        // Creating a unit again replaces its entry, which starts hidden, unloaded and white.
        // Colour and show calls made before this find no entry and do nothing.
        _banners[adUnitId] = new Banner { Position = position };
        Log.Info("ads: creating a banner for " + adUnitId + " at " + position);
        Load(AdFormat.Banner, adUnitId);
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        if (_banners.TryGetValue(adUnitId, out var b)) b.Background = color;
    }

    public void ShowBanner(string adUnitId)
    {
        if (!_banners.TryGetValue(adUnitId, out var b)) return;
        b.Visible = true;
        Log.Info("ads: banner shown");
    }

    public void HideBanner(string adUnitId)
    {
        if (!_banners.TryGetValue(adUnitId, out var b)) return;
        b.Visible = false;
        Log.Info("ads: banner hidden");
    }

    private void Load(AdFormat format, string unit)
    {
        // A request for a format and unit already waiting is dropped, so repeated calls neither
        // restart the countdown nor bring two answers.
        foreach (var p in _pending)
            if (p.Format == format && p.Unit == unit) return;
        Log.Info("ads: loading " + format.ToString().ToLowerInvariant() + " " + unit);
        StatusLoading(format);
        _pending.Add(new PendingLoad { Format = format, Unit = unit, Left = LoadSeconds });
    }

    internal override void Update(float dt)
    {
        StepCard();
        if (_engine.Input.RawDown(0) && !CardOpen && BannerAt(_engine.Input.PointerPosition) is { } clicked)
        {
            Log.Info("ads: banner clicked");
            ClickBanner(clicked);
        }
        if (_initialising)
        {
            // The flags change before the event, so a listener already sees IsInitialised as true.
            _initialising = false;
            IsInitialised = true;
            Initialised?.Invoke(new AdServiceConfiguration(true));
        }
        if (_pending.Count == 0) return;
        // Due loads are gathered first and answered afterwards, because a listener may ask for a
        // new load, and adding to the pending list while it is being walked would throw.
        var due = new List<PendingLoad>();
        foreach (var p in _pending)
        {
            p.Left -= dt;
            // The small tolerance lets a countdown that rounding left just above zero finish now
            // instead of a frame later.
            if (p.Left <= 1e-6f) due.Add(p);
        }
        foreach (var p in due)
        {
            // Removed before answering, so a listener that reloads the same unit at once is not
            // turned away as a duplicate.
            _pending.Remove(p);
            Answer(p.Format, p.Unit);
        }
    }

    private void Answer(AdFormat format, string unit)
    {
        bool fails = Fails(format);
        // The failure count is updated before the events go out, so a retry started inside a
        // failure listener is already announced as the next try.
        StatusAnswered(format, !fails);
        if (fails)
        {
            var error = new AdError(AdErrorCode.NoFill, "no ad to show (desktop fill rate)");
            switch (format)
            {
                case AdFormat.Interstitial: InterstitialLoadFailed?.Invoke(unit, error); break;
                case AdFormat.Rewarded: RewardedLoadFailed?.Invoke(unit, error); break;
                default: BannerLoadFailed?.Invoke(unit, error); break;
            }
            return;
        }
        var info = Info(unit);
        switch (format)
        {
            case AdFormat.Interstitial:
                // Marked ready before the event, so a listener can show the ad straight from its
                // loaded callback.
                _ready.Add((format, unit));
                InterstitialLoaded?.Invoke(unit, info);
                break;
            case AdFormat.Rewarded:
                _ready.Add((format, unit));
                RewardedLoaded?.Invoke(unit, info);
                break;
            default:
                // A banner whose load fails stays unloaded; nothing here retries it, and only
                // creating it again queues another load.
                if (_banners.TryGetValue(unit, out var b)) b.Loaded = true;
                BannerLoaded?.Invoke(unit, info);
                break;
        }
    }

    /// <summary>
    /// Forced failures come first and draw no random number. After that, a draw at or above the
    /// fill rate fails: at 0.25, a draw of 0.3 fails and 0.2 fills. At a rate of 1 the draw is
    /// skipped.
    /// </summary>
    private bool Fails(AdFormat format)
    {
        if (_failNext.TryGetValue(format, out int n) && n > 0)
        {
            _failNext[format] = n - 1;
            return true;
        }
        return FillRate < 1f && _fill.NextFloat(0f, 1f) >= FillRate;
    }

    private static AdInfo Info(string unit) => new(unit, "desktop", 0d);
}
