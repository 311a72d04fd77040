/*
 * Checks the weapon shop through scenes built in code: how cases are numbered, when the level
 * unlocks them, and how taking, declining and random unlocking change them. Tests that need the
 * whole shop create the settings holder and wallet first, then the pages and cases, and add the
 * shop last, so that its cases exist when it wakes. One step then lets it recompute before
 * anything is read. Results are read both from the case objects and from the stored flags, which
 * carry state between launches. The stored level is one higher than the level index that the shop
 * compares with unlock levels.
 */
using Railshot.Game.Economy;
using static Railshot.Game.Tests.Economy.ShopFixture;

namespace Railshot.Game.Tests.Economy;

public sealed class ShopCatalogueTests
{
    /// <summary>
    /// The page sizes count the title child, so 4, 3 and 5 children give 3, 2 and 4 cases, numbered
    /// 0 to 2, 3 to 4 and 5 to 8. No shop is created and no frame is stepped, so the index has to
    /// come from the case's place in the hierarchy alone.
    /// </summary>
    [Fact]
    public void Gun_indices_run_across_pages_skipping_each_pages_first_child()
    {
        using var world = new EconomyHost();
        var container = Container();
        var cases = new List<ShopCase>();
        int id = 1;
        foreach (int children in new[] { 4, 3, 5 })
        {
            var page = Page(container, "Page" + id);
            // Starts at 1 because Page has already added the title as the first child.
            for (int k = 1; k < children; k++) cases.Add(Case(page, id++, 0));
        }
        Assert.Equal(Enumerable.Range(0, 9), cases.Select(c => c.CaseInex));
    }

    /// <summary>
    /// The fill is the level index divided by the unlock level and capped at 1: 1/4 gives 0.25,
    /// while 9/4 gives 1. An unlock level of 0 counts as full, so the division by zero never
    /// reaches the result.
    /// </summary>
    [Theory]
    // level index, unlock level index: fill, looks after the recompute, stored unlocked flag
    [InlineData(1, 4, 0.25f, "lock -", 0)]
    [InlineData(3, 4, 0.75f, "lock -", 0)]
    [InlineData(4, 4, 1f, "offer button", 1)]
    [InlineData(9, 4, 1f, "offer button", 1)]
    [InlineData(0, 0, 1f, "offer button", 1)]
    public void The_recompute_fills_progress_by_level_and_unlocks_at_the_unlock_level(int levelIndex, int unlockLevel, float fill, string looks, int stored)
    {
        // The settings holder subtracts one from the stored level, so the index is stored plus
        // one.
        using var world = new EconomyHost(s => s.SetInt(SaveKeys.Levelx, levelIndex + 1));
        Settings();
        EconomyHost.Wallet();
        var container = Container();
        var weapon = Case(Page(container, "Page"), 42, unlockLevel);
        Shop(container);
        world.Step();
        Assert.Equal(fill, weapon.getUnlockPersentage(), 4);
        Assert.Equal(looks, Looks(weapon));
        Assert.Equal(stored, world.Prefs.GetInt("SHOP_ID42UNLOCKED"));
        Assert.Equal("LEVEL " + unlockLevel, weapon.case_Level_Unlocked!.text);
        // The overlay must carry the very same sprite object as the skin, so the progress shape
        // matches the weapon under it.
        Assert.Same(weapon.skinImage!.sprite, weapon.case_UnlockOverlay!.sprite);
    }

    /// <summary>
    /// This variant adds one to the level index before dividing: index 4 of 6 gives 5/6, index 5 of
    /// 6 is already full, and index 0 of 4 gives 0.25. It needs only the settings and the case,
    /// without a shop, wallet or step.
    /// </summary>
    [Theory]
    [InlineData(4, 6, 5f / 6f)]
    [InlineData(5, 6, 1f)]
    [InlineData(0, 4, 0.25f)]
    [InlineData(3, 0, 1f)]
    public void Progress_counting_the_level_being_finished(int levelIndex, int unlockLevel, float expected)
    {
        using var world = new EconomyHost(s => s.SetInt(SaveKeys.Levelx, levelIndex + 1));
        Settings();
        var weapon = Case(Page(Container(), "Page"), 1, unlockLevel);
        Assert.Equal(expected, weapon.getUnlockPersentagePlusLevel(), 5);
    }

    [Fact]
    public void Taking_a_weapon_owns_and_equips_it_alone_and_a_relaunch_restores_the_equipped_one()
    {
        // The store is created outside both hosts, so the second launch reads exactly what the
        // first one left.
        var store = new MemoryPrefsStore();
        // A stored 11 is level index 10, which reaches the unlock levels 2 and 5 but not 30.
        store.SetInt(SaveKeys.Levelx, 11);
        using (var world = new EconomyHost(store: store))
        {
            Settings();
            EconomyHost.Wallet();
            var container = Container();
            var page = Page(container, "Page");
            var free = Case(page, 10, 0, free: true);
            var rifle = Case(page, 11, 2);
            var shotgun = Case(page, 12, 5);
            var locked = Case(page, 13, 30);
            Shop(container);
            world.Step();
            Assert.Equal("offer button", Looks(rifle));

            rifle.PurshIt();
            // The flags read unlocked, owned, declined, selected. The gun index is 1 because the
            // free case holds index 0 on this page.
            Assert.Equal("1 1 0 1", Flags(store, 11));
            Assert.Equal(1, store.GetInt(SaveKeys.GunIndex));
            Assert.True(rifle.selected);
            Assert.Equal("selected button", Looks(rifle));

            // The scene-bound take of the new-weapon screen.
            shotgun.DO();
            Assert.Equal("1 1 0 1", Flags(store, 12));
            // Equipping the shotgun clears only the rifle's selected flag. The rifle stays owned,
            // so its button still answers but its offer panel stays hidden.
            Assert.Equal("1 1 0 0", Flags(store, 11));
            Assert.Equal(2, store.GetInt(SaveKeys.GunIndex));
            Assert.False(rifle.selected);
            Assert.Equal("button", Looks(rifle));

            // Pressing an owned case equips it.
            rifle.case_Button!.onClick.Invoke();
            Assert.Equal((1, 0), (store.GetInt(Key(11, SaveKeys.SelectedSuffix)), store.GetInt(Key(12, SaveKeys.SelectedSuffix))));
            Assert.Equal(1, store.GetInt(SaveKeys.GunIndex));
            // The case at unlock level 30 was never reached, so none of its flags may be written.
            Assert.Equal("0 0 0 0", Flags(store, 13));
            Assert.Equal(0, store.GetInt(Key(10, SaveKeys.SelectedSuffix)));
            Assert.Equal("button", Looks(free));
        }

        // Overwrites the stored gun index with a wrong value. Only the rifle's selected flag still
        // names it, so the index of 1 read after the relaunch must have been restored from that
        // flag.
        store.SetInt(SaveKeys.GunIndex, 0);
        using (var relaunch = new EconomyHost(store: store))
        {
            Settings();
            EconomyHost.Wallet();
            var container = Container();
            var page = Page(container, "Page");
            // The free case is rebuilt in first place so that the rifle gets index 1 again.
            Case(page, 10, 0, free: true);
            var rifle = Case(page, 11, 2);
            Shop(container);
            relaunch.Step();
            Assert.True(rifle.selected);
            Assert.False(rifle.perch);
            Assert.Equal("selected button", Looks(rifle));
            Assert.Equal(1, store.GetInt(SaveKeys.GunIndex));
            Assert.True(relaunch.CountLog("GunStted") > 0);
        }
    }

    [Fact]
    public void Buying_a_random_unlock_with_exactly_its_price_empties_the_wallet_and_disables_the_button()
    {
        using var world = new EconomyHost(s =>
        {
            s.SetInt(SaveKeys.Levelx, 1);
            s.SetInt(SaveKeys.Coins, 150);
        });
        Settings();
        var wallet = EconomyHost.Wallet();
        var container = Container();
        var page = Page(container, "Page");
        var first = Case(page, 21, 5);
        var second = Case(page, 22, 9);
        var shop = Shop(container);
        world.Step();
        // The balance equals the default price of 150, so the affordability check must include
        // equality.
        Assert.True(shop.UnlockRandom_Button!.interactable);
        // With both weapons locked, the next one is the one with the lower unlock level, 5 rather
        // than 9.
        Assert.Same(first, shop.GetClowserShopSkin());

        shop.onClickUnlockRandomButton();
        Assert.Equal(1, world.CountLog("UnlockRandom"));
        Assert.Equal(0, wallet.Coins);
        Assert.Equal(0, world.Prefs.GetInt(SaveKeys.Coins));
        Assert.False(shop.UnlockRandom_Button.interactable);
        // Which of the two opens is random, so the stored flags tell them apart and the rest of
        // the test works with either outcome.
        var unlocked = new[] { first, second }.Where(c => world.Prefs.GetInt(Key(c.Id, SaveKeys.UnlockedSuffix)) == 1).ToArray();
        var stillLocked = Assert.Single(new[] { first, second }.Except(unlocked));
        Assert.True(Assert.Single(unlocked).perch);
        Assert.Equal("offer button", Looks(unlocked[0]));
        Assert.True(stillLocked.locked);

        // The last locked weapon, then nothing left to sell: the third press charges nothing.
        wallet.AddCoins(1000);
        shop.onClickUnlockRandomButton();
        // The empty wallet received 1000 and the second unlock cost 150, leaving 850. The third
        // press must leave both this balance and the log count of 2 alone.
        Assert.Equal(850, wallet.Coins);
        Assert.False(stillLocked.locked);
        shop.onClickUnlockRandomButton();
        Assert.False(shop.UnlockRandom());
        Assert.Equal(850, wallet.Coins);
        Assert.Equal(2, world.CountLog("UnlockRandom"));
        Assert.Null(shop.GetClowserShopSkin());
        // The balance would cover another unlock, so it is the lack of a next weapon that disables
        // the button.
        Assert.False(shop.UnlockRandom_Button.interactable);
    }

    [Fact]
    public void A_declined_weapon_is_never_the_next_one_but_can_still_be_unlocked()
    {
        using var world = new EconomyHost(s =>
        {
            s.SetInt(SaveKeys.Levelx, 1);
            s.SetInt(SaveKeys.Coins, 5000);
        });
        Settings();
        EconomyHost.Wallet();
        var container = Container();
        var page = Page(container, "Page");
        var late = Case(page, 31, 8);
        var soon = Case(page, 32, 3);
        var sameAsSoon = Case(page, 33, 3);
        var shop = Shop(container);
        world.Step();
        // The lowest unlock level wins wherever the case stands on the page, and of the two cases
        // at level 3 the earlier one is chosen.
        Assert.Same(soon, shop.GetClowserShopSkin());

        soon.LoseIt();
        Assert.Equal(1, world.Prefs.GetInt("SHOP_ID32LOSE"));
        Assert.Same(sameAsSoon, shop.GetClowserShopSkin());
        sameAsSoon.LoseIt();
        late.LoseIt();
        // Makes the shop recompute, so the button state read below reflects all three refusals.
        shop.reset();
        Assert.Null(shop.GetClowserShopSkin());
        // The button follows the next-weapon search, whatever the balance...
        Assert.False(shop.UnlockRandom_Button!.interactable);
        // ...though a random unlock still finds declined weapons, and so does the level.
        Assert.True(shop.UnlockRandom());
        world.Prefs.SetInt(SaveKeys.Levelx, 4);
        // A stored level of 4 is index 3, which meets this weapon's unlock level. It is therefore
        // open here whichever weapon the random unlock picked.
        shop.reset();
        Assert.False(soon.locked);
        Assert.Equal(1, world.Prefs.GetInt("SHOP_ID32UNLOCKED"));
    }

    [Fact]
    public void A_case_forced_unlocked_never_locks_and_a_free_case_is_never_offered()
    {
        using var world = new EconomyHost(s => s.SetInt(SaveKeys.Levelx, 1));
        Settings();
        EconomyHost.Wallet();
        var container = Container();
        var page = Page(container, "Page");
        var forced = Case(page, 41, 20);
        // Set before the shop exists, so its first recompute already sees the flag. The level
        // index is 0, far below 20, so the level cannot be what opens this case.
        forced._Unlocked = true;
        var free = Case(page, 42, 20, free: true);
        var shop = Shop(container);
        world.Step();
        Assert.False(forced.locked);
        Assert.Equal(1, world.Prefs.GetInt("SHOP_ID41UNLOCKED"));
        Assert.False(free.locked);
        Assert.Equal("button", Looks(free));
        Assert.Null(shop.GetClowserShopSkin());
    }
}
