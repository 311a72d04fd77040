/*
 * Checks how the coin wallet pays out, in a headless world that EconomyHost builds and the tests
 * advance frame by frame. An animated credit turns the amount into pooled coins of one value, and
 * the balance, the counter text and the stored value grow only as those coins land. AddCoins
 * without a start point and RemoveCoins change all three at once. Wallet fields and stored values
 * are set before the first step, because the wallet reads its balance and fills its pool as it
 * starts. Coins that have not landed are paid when the wallet is destroyed or the world is
 * disposed.
 */
using Railshot.Game.Economy;

namespace Railshot.Game.Tests.Economy;

public sealed class CoinWalletTests
{
    // Coins fly until every one has landed: at most 2 s of burst and 2 s of flight.
    private const float AllLanded = 4.5f;

    /// <summary>
    /// The cases sit on both sides of the amounts where the coin value rises tenfold, which keeps
    /// the flight to 20 coins. 20 flies as twenty coins of 1, but 21 as two coins of 10, and the
    /// odd 1 is dropped. 25000 would need 25 coins of 1000, is held to 20 and so credits 20000.
    /// Zero and negative amounts launch nothing.
    /// </summary>
    [Theory]
    [InlineData(20, 20, 20)]
    [InlineData(21, 2, 20)]
    [InlineData(200, 20, 200)]
    [InlineData(201, 2, 200)]
    [InlineData(2000, 20, 2000)]
    [InlineData(2001, 2, 2000)]
    [InlineData(2500, 2, 2000)]
    [InlineData(25000, 20, 20000)]
    [InlineData(0, 0, 0)]
    [InlineData(-40, 0, 0)]
    public void An_animated_credit_launches_coins_of_one_value_and_each_adds_it_on_landing(int amount, int launched, int credited)
    {
        // Starting from 7 instead of zero shows that a credit is added to the stored balance and
        // does not replace it.
        using var world = new EconomyHost(s => s.SetInt(SaveKeys.Coins, 7));
        var wallet = EconomyHost.Wallet();
        world.Step();
        Assert.Equal(7, wallet.Coins);
        Assert.Equal("7", wallet.t_coinsText!.text);
        Assert.Equal(CoinsManager.PoolSize, wallet.coinsQueue.Count);

        // Two frames are enough to launch the coins but not to land one, so the balance must still
        // be 7 afterwards.
        wallet.AddCoins(new Vector3(1f, 2f, 0f), amount);
        world.Step(2);
        Assert.Equal(launched, EconomyHost.Flying(wallet));
        Assert.Equal(7, wallet.Coins);

        // Keeps the balances in order of appearance without repeats. For 0 and -40 it holds the
        // single entry 7, so the pairwise check at the end has no pairs and never divides by a
        // coin value.
        var seen = new List<int>();
        for (int f = 0; f < AllLanded * 60; f++)
        {
            world.Step();
            // The counter always shows what is stored, coin after coin.
            Assert.Equal(world.Prefs.GetInt(SaveKeys.Coins, 7).ToString(System.Globalization.CultureInfo.InvariantCulture), wallet.t_coinsText.text);
            if (seen.Count == 0 || seen[^1] != wallet.Coins) seen.Add(wallet.Coins);
        }
        Assert.Equal(7 + credited, wallet.Coins);
        Assert.Equal(7 + credited, world.Prefs.GetInt(SaveKeys.Coins));
        Assert.Equal(0, EconomyHost.Flying(wallet));
        Assert.Equal(CoinsManager.PoolSize, wallet.coinsQueue.Count);
        // One step per landing coin (several may land in the same frame).
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.Equal(0, (p.Second - p.First) % CoinsManager.CoinsFor(amount).Value));
    }

    [Fact]
    public void Coins_burst_from_the_start_point_bounce_to_the_landing_area_then_shrink_into_the_counter()
    {
        using var world = new EconomyHost();
        var wallet = EconomyHost.Wallet();
        // With no spread the coin starts exactly at the given point, so its position after one
        // frame can be checked closely.
        wallet.v_spreadStart = 0f;
        wallet.v_spread = 0f;
        world.Step();
        wallet.AddCoins(new Vector3(1f, 2f, 0f), 1);
        world.Step();
        // Pooled coins are inactive children of the wallet; Single fails unless exactly one is in
        // flight.
        var coin = Enumerable.Range(0, wallet.transform.childCount).Select(i => wallet.transform.GetChild(i)).Single(t => t.gameObject.activeSelf);
        Assert.Equal(wallet.v_StartScale, coin.localScale);
        // One frame into its bounce: still over the start point, already rising.
        Assert.InRange(coin.position.X, 0.9f, 1f);
        Assert.True(coin.position.Y > 2f);
        float highest = coin.position.Y;
        // Runs until the coin is within 0.001 of the landing area. The activeSelf test also ends
        // the loop if the coin is already back in the pool.
        while (coin.gameObject.activeSelf && Vector3.Distance(coin.position, wallet.t_bottom!.position) > 1e-3f)
        {
            world.Step();
            highest = MathF.Max(highest, coin.position.Y);
        }
        Assert.True(highest > 2f + 5f, "the coin bounces well above its path");
        // Covers the rest of the way to the counter. The coin shrinks as it flies but must be back
        // at scale one when it returns to the pool.
        world.StepSeconds(2.5f);
        Assert.False(coin.gameObject.activeSelf);
        Assert.Equal(Vector3.One, coin.localScale);
        Assert.Equal(wallet.t_Target!.position, coin.position);
        Assert.Equal(1, wallet.Coins);
    }

    [Fact]
    public void A_credit_that_overlaps_another_shares_the_pool_and_loses_the_coins_it_cannot_launch()
    {
        using var world = new EconomyHost();
        var wallet = EconomyHost.Wallet();
        world.Step();
        // 150 flies as 15 coins of 10, leaving 5 in the pool. The next 100 needs 10 coins and gets
        // those 5, so the total is 150 + 50 = 200.
        wallet.AddCoins(Vector3.Zero, 150);
        world.Step(2);
        Assert.Equal(15, EconomyHost.Flying(wallet));
        wallet.AddCoins(Vector3.Zero, 100);
        world.Step(2);
        Assert.Equal(20, EconomyHost.Flying(wallet));
        world.StepSeconds(AllLanded);
        Assert.Equal(200, wallet.Coins);
        Assert.Equal(200, world.Prefs.GetInt(SaveKeys.Coins));
    }

    [Fact]
    public void Immediate_credits_and_debits_are_stored_at_once()
    {
        using var world = new EconomyHost(s => s.SetInt(SaveKeys.Coins, 300));
        var wallet = EconomyHost.Wallet();
        world.Step();
        // No frame runs between a call and its check, so balance, text and stored value must
        // change within the call itself.
        wallet.AddCoins(50);
        Assert.Equal((350, "350", 350), (wallet.Coins, wallet.t_coinsText!.text, world.Prefs.GetInt(SaveKeys.Coins)));
        // The callers check the balance; the wallet itself lets it go below zero.
        wallet.RemoveCoins(400);
        Assert.Equal((-50, "-50", -50), (wallet.Coins, wallet.t_coinsText.text, world.Prefs.GetInt(SaveKeys.Coins)));
    }

    [Fact]
    public void A_disabled_wallet_reads_nothing_writes_nothing_and_launches_nothing()
    {
        using var world = new EconomyHost(s => s.SetInt(SaveKeys.Coins, 90));
        var wallet = EconomyHost.Wallet(disabled: true);
        world.Step();
        wallet.AddCoins(10);
        wallet.RemoveCoins(5);
        wallet.AddCoins(Vector3.Zero, 100);
        world.StepSeconds(AllLanded);
        // The balance stays 0 although 90 is stored, and the absence of children shows that not
        // even the pool was filled.
        Assert.Equal(0, wallet.Coins);
        Assert.Equal("as authored", wallet.t_coinsText!.text);
        Assert.Equal(90, world.Prefs.GetInt(SaveKeys.Coins));
        Assert.Equal(0, wallet.transform.childCount);
    }

    [Fact]
    public void Coins_still_under_way_when_the_wallet_goes_are_paid_not_lost()
    {
        using var world = new EconomyHost();
        var wallet = EconomyHost.Wallet();
        // The delay lets one credit fly while another still waits: 30 is in the air as three coins
        // of 10 after 1.2 s, and 400 has only been asked for. Both must be paid, 30 + 400 = 430.
        wallet.v_startAnimDelay = 1f;
        world.Step();
        wallet.AddCoins(Vector3.Zero, 30);
        world.StepSeconds(1.2f);
        Assert.Equal(3, EconomyHost.Flying(wallet));
        // This one has not launched its coins yet.
        wallet.AddCoins(Vector3.Zero, 400);
        world.Step();
        EngineObject.Destroy(wallet.gameObject);
        world.Step();
        Assert.Equal(430, world.Prefs.GetInt(SaveKeys.Coins));
    }

    [Fact]
    public void Coins_in_the_air_when_the_game_closes_are_paid_before_it_ends()
    {
        // The test owns the store, so it can still be read once the world is gone. The world has
        // no using because its disposal is the step being tested.
        var store = new MemoryPrefsStore();
        var world = new EconomyHost(store: store);
        var wallet = EconomyHost.Wallet();
        world.Step();
        wallet.AddCoins(Vector3.Zero, 40);
        world.StepSeconds(0.5f);
        Assert.Equal(4, EconomyHost.Flying(wallet));
        Assert.Equal(0, store.GetInt(SaveKeys.Coins));
        world.Dispose();
        Assert.Equal(40, store.GetInt(SaveKeys.Coins));
    }

    [Fact]
    public void The_first_wallet_stays_the_one_the_game_uses()
    {
        using var world = new EconomyHost();
        var first = EconomyHost.Wallet(name: "First");
        var second = EconomyHost.Wallet(name: "Second");
        world.Step();
        Assert.Same(first, CoinsManager.Instance);
        Assert.True(second.gameObject.activeSelf);
        Assert.Equal(CoinsManager.PoolSize, second.coinsQueue.Count);
        EngineObject.Destroy(first.gameObject);
        world.Step();
        var third = EconomyHost.Wallet(name: "Third");
        // Checked without a step, so the place is taken as soon as the component is added. The
        // second wallet does not move up when the first one goes.
        Assert.Same(third, CoinsManager.Instance);
    }
}
