/*
 * Tests the screen shown after a won level, where progress towards the next weapon is displayed
 * and the player takes coins, doubles them through an ad, or answers the weapon offer. Most tests
 * build a Rig, which seeds the stored progress and assembles a small shop around a level, then
 * activate the GunLoading object and invoke its buttons directly. Results are read from the log
 * lines, the prefs and the active scene. A way out stores the new Levelx first and the scene
 * changes later, so tests check the prefs at once and then step with WaitForNextLevel.
 */
using Railshot.Game.Economy;
using Railshot.Game.Tests.Support;
using Railshot.Platform.Services;
using static Railshot.Game.Tests.Economy.ScreensFixture;
using static Railshot.Game.Tests.Economy.ShopFixture;

namespace Railshot.Game.Tests.Economy;

public sealed class NewWeaponScreenTests
{
    /// <summary>
    /// Level 1 with the run-wide pieces built in code: settings with the thumbnail stand, wallet, ads, outer
    /// screens and a shop of a free weapon (gun 0), the next weapon (gun 1) and a far one (gun 2, level 60).
    /// </summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The order matters: prefs are seeded while the level is being made, the thumbnail stand,
        /// wallet and shop exist before the screen is built, and the closing second lets the new
        /// components start. Pieces the level already has are reused, so there is no rival wallet,
        /// ad manager or outer screen.
        /// </summary>
        public Rig(int levelIndex, int unlockLevel, bool rewardedReady = true, bool declineAll = false, int coins = 0)
        {
            Level = new LevelHost(prefs: s =>
            {
                // Levelx holds the index plus one: index 4 is stored as 5, and leaving the screen
                // is then expected to store 6 and load scene "6".
                s.SetInt(SaveKeys.Levelx, levelIndex + 1);
                s.SetInt(SaveKeys.Coins, coins);
                // Case ids run one above gun indexes, so 2 and 3 are the two weapons that are not
                // free. Marking both as declined leaves nothing to offer.
                if (declineAll)
                    foreach (int id in new[] { 2, 3 }) s.SetInt(Key(id, SaveKeys.LoseSuffix), 1);
            });
            // Set before the stepped second below, so that no rewarded ad is ready when a test
            // presses the claim button.
            if (!rewardedReady) Ads.FailLoads(AdFormat.Rewarded, 100);
            Thumbs = Thumbnails();
            (Manager.Instance ?? Settings()).cameraSpriteRenderer = Thumbs;
            // The level's own wallet and ad manager when it has them (the first of each is the one in use).
            Wallet = CoinsManager.Instance ?? EconomyHost.Wallet();
            var container = Container();
            var page = Page(container, "Page");
            Case(page, 1, 0, free: true);
            Next = Case(page, 2, unlockLevel);
            Far = Case(page, 3, 60);
            Shop(container);
            var ads = AdsManager.instance;
            if (ads == null)
            {
                ads = new GameObject("Ads").AddComponent<AdsManager>();
                ads.AndroidInterstitialAdUnitId = "inter";
                ads.AndroidRewardedAdUnitId = "reward";
            }
            AdsManager = ads;
            Screens = ShopUIManager.Instance ?? new GameObject("Screens").AddComponent<ShopUIManager>();
            Screen = ScreensFixture.Screen();
            Level.StepSeconds(1f);
        }

        public LevelHost Level { get; }
        public CameraSpriteRenderer Thumbs { get; }
        public CoinsManager Wallet { get; }
        public ShopCase Next { get; }
        public ShopCase Far { get; }
        public AdsManager AdsManager { get; }
        public ShopUIManager Screens { get; }
        public GunLoading Screen { get; }

        public DesktopAdService Ads => (DesktopAdService)AdService.Of(Level.Engine);

        /// <summary>
        /// Activating the object is what opens the screen; its weapon, texts and interstitial
        /// request are there as soon as this returns, without a frame in between.
        /// </summary>
        public void Open() => Screen.gameObject.SetActive(true);

        /// <summary>
        /// The reward is drawn from several amounts, so tests read it back from the label instead
        /// of assuming one. It means something only after Open.
        /// </summary>
        public int Reward => int.Parse(Screen.CurrentCoins!.text, System.Globalization.CultureInfo.InvariantCulture);

        public void WaitForNextLevel(string scene) =>
            Level.StepUntil(() => Level.Engine.Scenes.GetActiveScene().name == scene, "level " + scene);

        public void Dispose() => Level.Dispose();
    }

    /// <summary>
    /// The percentage is the level index plus one over the unlock level: 5 of 6 gives 83%, 6 of 6
    /// gives 100% and 49 of 50 gives 98%. The rows cover the three outcomes: the coin choice at
    /// once, the get-it panel when the weapon is reached, and the show panel when it is close but
    /// not yet reached.
    /// </summary>
    [Theory]
    // level index, unlock level: percent text, what shows at once, after half a second and a frame, after two more seconds, the log line
    [InlineData(4, 6, "83%", "claim nothanks coins", "claim nothanks coins", "claim nothanks coins", null)]
    [InlineData(5, 6, "100%", "", "getitpanel getit", "getitpanel getit loseit", "true")]
    [InlineData(48, 50, "98%", "", "showpanel getit", "showpanel getit loseit", "false")]
    public void Opening_shows_the_next_weapon_and_its_progress_then_the_coin_or_the_weapon_choice(
        int levelIndex, int unlockLevel, string percent, string atOnce, string afterDelay, string later, string? logged)
    {
        using var rig = new Rig(levelIndex, unlockLevel);
        rig.Open();
        Assert.Equal(1, rig.Level.CountLog("Showing Interstitial"));
        Assert.Same(rig.Next, rig.Screen.gunShop);
        Assert.Equal(percent, rig.Screen.pourcentage!.text);
        Assert.Equal(Order(atOnce), Order(Looks(rig.Screen)));
        // The next weapon (gun 1) filmed into both pictures, their own sprites cleared.
        Assert.Equal(new[] { 1 }, ModelsOn(rig.Thumbs));
        foreach (var image in new[] { rig.Screen.gunImage1!, rig.Screen.gunImage1by! })
        {
            Assert.Null(image.sprite);
            Assert.Same(rig.Thumbs.ImageRenderer!.material, image.material);
        }
        Assert.Null(rig.Screen.gunImage2!.sprite);

        // The fill starts empty and closes in on the progress by 7% of the gap a frame.
        float progress = rig.Screen.filler;
        // One frame from empty: with progress 5/6 the fill should be about 0.0583.
        rig.Level.Step();
        Assert.Equal(progress * 0.07f, rig.Screen.Overlay!.fillAmount, 4);

        // The steps bracket both delays. About 0.45 seconds is still before the first change and
        // 0.55 after it; about 2.35 is still before the decline button and 2.65 after it.
        rig.Level.StepSeconds(0.45f);
        Assert.Equal(Order(atOnce), Order(Looks(rig.Screen)));
        rig.Level.StepSeconds(0.1f);
        Assert.Equal(Order(afterDelay), Order(Looks(rig.Screen)));
        rig.Level.StepSeconds(1.8f);
        Assert.Equal(Order(afterDelay), Order(Looks(rig.Screen)));
        rig.Level.StepSeconds(0.3f);
        Assert.Equal(Order(later), Order(Looks(rig.Screen)));
        // Each frame leaves 93% of the gap, so the fill only approaches its goal; by now the rest
        // is too small to show in two decimals.
        Assert.Equal(progress, rig.Screen.Overlay.fillAmount, 2);

        // The line is expected once for either weapon panel and not at all for the coin choice,
        // which is the row with a null log value.
        Assert.Equal(logged == null ? 0 : 1, rig.Level.CountLog("anyway"));
        if (logged != null) Assert.Contains(logged, rig.Level.Log);
        // Only the get-it panel films the weapon into its own picture.
        Assert.Equal(logged == "true" ? rig.Thumbs.ImageRenderer!.material : null, rig.Screen.gunImage2.material);
        // Nothing moved on by itself.
        Assert.Equal(levelIndex + 1, rig.Level.Prefs.GetInt(SaveKeys.Levelx));
    }

    /// <summary>
    /// Sorts the words so that two sets of visible parts compare equal in any order: "getitpanel
    /// getit" becomes "getit getitpanel", and an empty string stays empty.
    /// </summary>
    private static string Order(string looks) => string.Join(' ', looks.Split(' ', StringSplitOptions.RemoveEmptyEntries).Order());

    [Fact]
    public void The_plain_reward_pays_the_drawn_coins_from_the_claim_button_once_and_moves_on()
    {
        // Starting from 30 coins shows that the reward is added to the balance and does not
        // replace it.
        using var rig = new Rig(4, 6, coins: 30);
        rig.Open();
        int reward = rig.Reward;
        Assert.Contains(reward, new[] { 200, 400, 600 });
        Assert.Equal((2 * reward).ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Screen.doublecatedCoins!.text);

        rig.Screen.NoThanksButton!.onClick.Invoke();
        Assert.Equal(1, rig.Level.CountLog("no c"));
        Assert.Equal(1, rig.Level.CountLog("Interstitial from GManager"));
        // The step to level 6 is stored within the press itself, before the scene has changed.
        Assert.Equal(6, rig.Level.Prefs.GetInt(SaveKeys.Levelx));
        // A second press while the next level loads does nothing.
        rig.Screen.NoThanksButton.onClick.Invoke();
        rig.Level.Step();
        Assert.Equal(1, rig.Level.CountLog("no c"));
        Assert.True(EconomyHost.Flying(rig.Wallet) > 0);

        rig.WaitForNextLevel("6");
        Assert.Equal(30 + reward, rig.Level.Prefs.GetInt(SaveKeys.Coins));
        Assert.Equal(6, rig.Level.Prefs.GetInt(SaveKeys.Levelx));
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: spans 0 to
    /// 10 and 10 to 20 are apart.
    /// </summary>
    private static bool Overlap(Railshot.Platform.Rendering.Rect a, Railshot.Platform.Rendering.Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    [Fact]
    public void On_the_level_screen_the_plain_reward_says_what_it_pays_and_its_coins_burst_from_the_claim_button_off_the_percentage()
    {
        // Uses the level's authored screen instead of the Rig, because real positions and sizes
        // are what is being measured.
        using var level = new LevelHost(prefs: s => s.SetInt(SaveKeys.Levelx, 1));
        var screen = level.Single<GunLoading>();
        screen.gameObject.SetActive(true);
        level.Step(2);
        var wallet = CoinsManager.Instance!;
        // The way past the ad says what it pays.
        Assert.Equal("JUST TAKE " + screen.CurrentCoins!.text, screen.NoThanksButton!.GetComponentInChildren<Railshot.Platform.UI.Text>()!.text);
        var claim = screen.ClaimButton!.GetComponent<Railshot.Platform.UI.RectTransform>()!.ScreenRect;
        var percent = screen.pourcentage!.GetComponent<Railshot.Platform.UI.RectTransform>()!.ScreenRect;
        // Without the start delay the coins are out after a single frame, while they are still
        // close to the button.
        wallet.v_startAnimDelay = 0f;
        screen.NoThanksButton!.onClick.Invoke();
        level.Step();

        // The wallet's children include pooled coins, so only active ones are picked. The list is
        // fixed here, which is why the loop below asks again whether each coin is still active.
        var coins = Enumerable.Range(0, wallet.transform.childCount).Select(i => wallet.transform.GetChild(i).gameObject)
            .Where(c => c.activeSelf).Select(c => c.GetComponent<Railshot.Platform.UI.RectTransform>()!).ToList();
        Assert.NotEmpty(coins);
        Assert.All(coins, c => Assert.True(Vector2.Distance(c.ScreenRect.center, claim.center) < claim.width, $"a coin at {c.ScreenRect.center}, the button at {claim.center}"));
        // While they burst and bounce (before any flies to the counter) none covers the percentage.
        for (int frame = 0; frame < 25; frame++)
        {
            Assert.DoesNotContain(coins, c => c.gameObject.activeSelf && Overlap(c.ScreenRect, percent));
            level.Step();
        }
    }

    [Fact]
    public void The_coins_fly_into_the_counter_before_the_next_level_replaces_it()
    {
        using var rig = new Rig(4, 6, coins: 30);
        rig.Open();
        int reward = rig.Reward;
        rig.Screen.NoThanksButton!.onClick.Invoke();
        // A local function, not a variable, so each use reads the scene that is active at that
        // moment.
        string scene() => rig.Level.Engine.Scenes.GetActiveScene().name;
        rig.Level.StepSeconds(0.5f);
        Assert.NotEqual("6", scene());
        Assert.True(EconomyHost.Flying(rig.Wallet) > 0, "the coins are in the air");

        // Waits for whichever comes first. If the level went before the coins landed, the wait
        // still ends and the next assert reports it.
        rig.Level.StepUntil(() => rig.Wallet.CoinsOwed == 0 || scene() == "6", "the coins land or the level goes", 60 * 6);
        Assert.NotEqual("6", scene());
        Assert.Equal((30 + reward).ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Wallet.t_coinsText!.text);
        rig.WaitForNextLevel("6");
        Assert.Equal(30 + reward, rig.Level.Prefs.GetInt(SaveKeys.Coins));
    }

    [Theory]
    [InlineData("no thanks, then claim")]
    [InlineData("claim, then no thanks")]
    public void Pressing_both_ways_out_pays_the_level_once(string order)
    {
        using var rig = new Rig(4, 6, coins: 30);
        rig.Open();
        int reward = rig.Reward;
        // The first press decides the amount: with a reward of 400 the balance ends at 430 when
        // the plain way is first and at 830 when the claim is.
        bool plainFirst = order.StartsWith("no", StringComparison.Ordinal);
        var first = plainFirst ? rig.Screen.NoThanksButton! : rig.Screen.ClaimButton!;
        var second = plainFirst ? rig.Screen.ClaimButton! : rig.Screen.NoThanksButton!;
        first.onClick.Invoke();
        rig.Level.Step();
        second.onClick.Invoke();
        rig.WaitForNextLevel("6");
        // The extra seconds in the new level give a late second payment time to reach the balance,
        // where the next assert would catch it.
        rig.Level.StepSeconds(4f);
        Assert.Equal(30 + (plainFirst ? reward : 2 * reward), rig.Level.Prefs.GetInt(SaveKeys.Coins));
        Assert.Equal(6, rig.Level.Prefs.GetInt(SaveKeys.Levelx));
    }

    /// <summary>Passes writes on and notes the keys of each, one entry per write call.</summary>
    private sealed class WriteOrder(IPrefsStore inner) : IPrefsStore
    {
        public List<string> Writes { get; } = new();

        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

        public void SetInt(string key, int value)
        {
            Writes.Add($"{key}={value}");
            inner.SetInt(key, value);
        }

        /// <summary>
        /// A batch becomes one entry with its pairs joined by spaces, so a test can tell values
        /// stored together from values stored one after another. The loop is there because a span
        /// cannot go through LINQ's Select.
        /// </summary>
        public void SetInts(params ReadOnlySpan<(string Key, int Value)> values)
        {
            var keys = new List<string>();
            foreach (var (k, v) in values) keys.Add($"{k}={v}");
            Writes.Add(string.Join(' ', keys));
            inner.SetInts(values);
        }

        public bool HasKey(string key) => inner.HasKey(key);

        public void DeleteAll() => inner.DeleteAll();
    }

    [Theory]
    [InlineData("plain")]
    [InlineData("doubled")]
    public void The_reward_is_stored_before_the_level_step_that_follows_it(string how)
    {
        using var rig = new Rig(4, 6, coins: 30);
        var order = new WriteOrder(rig.Level.Engine.Prefs);
        // Swapped in after the rig is built and before the screen opens, so the list starts with
        // the screen's writes and holds none from the setup.
        rig.Level.Engine.Prefs = order;
        rig.Open();
        int paid = how == "plain" ? rig.Reward : 2 * rig.Reward;
        (how == "plain" ? rig.Screen.NoThanksButton! : rig.Screen.ClaimButton!).onClick.Invoke();

        // The coins are still flying to the counter, and the stored balance already has them, written first.
        Assert.True(EconomyHost.Flying(rig.Wallet) > 0 || how == "doubled");
        // A plain reward of 200 should appear as Coins=230, a doubled one as Coins=430.
        int coins = order.Writes.IndexOf($"Coins={30 + paid}");
        // The trailing space matches only a batch that begins with Levelx and holds at least one
        // more pair; a single write of Levelx would not be found.
        int step = order.Writes.FindIndex(w => w.StartsWith("Levelx=6 ", StringComparison.Ordinal));
        // Both searches give -1 when nothing matches, so this also fails if either write is
        // missing, and the message lists the writes in order.
        Assert.True(coins >= 0 && step > coins, string.Join(" | ", order.Writes));
        rig.WaitForNextLevel("6");
        Assert.Equal(30 + paid, rig.Level.Prefs.GetInt(SaveKeys.Coins));
        // Coins landing after the step never write a smaller balance.
        Assert.DoesNotContain(order.Writes.Skip(step), w => w.StartsWith("Coins=", StringComparison.Ordinal) && w != $"Coins={30 + paid}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_doubled_reward_goes_through_a_rewarded_ad_and_without_one_the_screen_stays(bool ready)
    {
        using var rig = new Rig(4, 6, rewardedReady: ready);
        rig.Open();
        int reward = rig.Reward;
        rig.Screen.ClaimButton!.onClick.Invoke();
        // The press hands the ad manager the place and the doubled amount whether or not an ad is
        // ready; the coins are paid only once the ad grants its reward.
        Assert.Equal((rig.Screen.ClaimButton.transform.position, 2 * reward), (rig.AdsManager.rewardPos, rig.AdsManager.rCoin));
        if (!ready)
        {
            Assert.Equal(1, rig.Level.CountLog("Rewarded Ad Not Ready"));
            rig.Level.StepSeconds(1f);
            Assert.True(rig.Screen.gameObject.activeSelf);
            // The stored level is still 5 and no coins were paid, so the player can still choose
            // the other way out.
            Assert.Equal((5, 0), (rig.Level.Prefs.GetInt(SaveKeys.Levelx), rig.Level.Prefs.GetInt(SaveKeys.Coins)));
            return;
        }
        Assert.Equal(1, rig.Level.CountLog("Rewarded ad received reward"));
        rig.WaitForNextLevel("6");
        Assert.Equal(2 * reward, rig.Level.Prefs.GetInt(SaveKeys.Coins));
        // Straight on: no interstitial on the way, and the outer screens live on into the next level.
        Assert.Equal(0, rig.Level.CountLog("Interstitial from GManager"));
        Assert.Same(rig.Screens, ShopUIManager.Instance);
        Assert.True(rig.Screens != null);
    }

    [Fact]
    public void Declining_the_weapon_stores_it_pays_nothing_and_moves_on_and_getting_it_is_left_to_the_scene()
    {
        using var rig = new Rig(5, 6);
        rig.Open();
        // Goes just past the 2.5 seconds or so after which the decline button shows.
        rig.Level.StepSeconds(2.7f);
        // The take button's own action does nothing: taking the weapon is bound in the scene.
        rig.Screen.getIt!.onClick.Invoke();
        Assert.Equal(6, rig.Level.Prefs.GetInt(SaveKeys.Levelx));

        rig.Screen.loseIt!.onClick.Invoke();
        Assert.Equal(1, rig.Level.Prefs.GetInt(Key(2, SaveKeys.LoseSuffix)));
        // With id 2 declined the shop's search moves on to the next weapon, the one for level 60.
        Assert.Same(rig.Far, ShopManager.Instance!.GetClowserShopSkin());
        Assert.Equal(7, rig.Level.Prefs.GetInt(SaveKeys.Levelx));
        rig.WaitForNextLevel("7");
        Assert.Equal(0, rig.Level.Prefs.GetInt(SaveKeys.Coins));
    }

    [Fact]
    public void With_no_weapon_left_to_offer_the_screen_closes_and_the_next_level_starts_without_a_reward()
    {
        using var rig = new Rig(4, 6, declineAll: true);
        rig.Open();
        Assert.Equal(1, rig.Level.CountLog("Showing Interstitial"));
        Assert.False(rig.Screen.gameObject.activeSelf);
        Assert.Null(rig.Screen.gunShop);
        // Opening alone stores the step, since there is no button left to press. The missing "no
        // c" line below shows that the plain reward's path was not taken.
        Assert.Equal(6, rig.Level.Prefs.GetInt(SaveKeys.Levelx));
        rig.WaitForNextLevel("6");
        Assert.Equal(0, rig.Level.Prefs.GetInt(SaveKeys.Coins));
        Assert.Equal(0, rig.Level.CountLog("no c"));
    }

    /// <summary>
    /// The exact hundredths guard against float error: 53f / 100f lies slightly below 0.53, so
    /// multiplying by 100 and cutting off the decimals could give 52 where 53 is expected. For 5/6
    /// the result is 83, from 83.33.
    /// </summary>
    [Theory]
    [InlineData(5f / 6f, 83)]
    [InlineData(0.98f, 98)]
    [InlineData(29f / 100f, 29)]
    [InlineData(53f / 100f, 53)]
    [InlineData(1f, 100)]
    [InlineData(0f, 0)]
    public void The_percentage_is_the_whole_percent_of_the_progress(float progress, int percent) =>
        Assert.Equal(percent, GunLoading.Percent(progress));
}
