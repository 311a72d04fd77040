/*
 * Loads real level scenes through LevelHost and checks that the objects in them are connected:
 * weapons, final round, shop screen, wallet, settings holder, progress bar, hostage and head-shot
 * marker. Each test seeds the keys it needs, brings the scene to the point of interest by
 * pressing, firing or setting a field, and then steps until the result shows. Expected values are
 * taken from the scene's own objects where possible, so a test follows the scene's settings.
 */
using Railshot.Game.Economy;
using Railshot.Game.Enemies;
using Railshot.Game.Tests.Combat;
using Railshot.Game.Tests.Economy;
using Railshot.Game.Tests.Support;
using Railshot.Platform.Rendering;
using Railshot.Platform.UI;

namespace Railshot.Game.Tests.Flow;

/// <summary>What the level scenes wire together, checked through the scenes themselves.</summary>
public sealed class LevelWiringTests
{
    /// <summary>
    /// One entry for each of the nine weapons; the length check in the test must change along with
    /// this list.
    /// </summary>
    public static TheoryData<int> CatalogueWeapons => new() { 0, 1, 2, 3, 4, 5, 6, 7, 8 };

    [Theory]
    [MemberData(nameof(CatalogueWeapons))]
    public void A_stored_gun_index_equips_that_weapon_and_shows_no_other(int index)
    {
        using var level = new LevelHost(prefs: p => p.SetInt(SaveKeys.GunIndex, index));
        // Uses activeInHierarchy, so a weapon counts as shown only if its parents are active too.
        // Assert.Single then rules out a second one.
        var shown = level.Flow.guns.Where(g => g.gameObject.activeInHierarchy).ToArray();
        Assert.Equal(9, level.Flow.guns.Length);
        Assert.Same(level.Flow.guns[index], Assert.Single(shown));
    }

    [Fact]
    public void The_level_head_shot_count_starts_at_zero()
    {
        // The stored 6 must read 0 once the scene is up, so the count does not carry over from an
        // earlier level.
        using var level = new LevelHost(prefs: p => p.SetInt(SaveKeys.Headshot, 6));
        Assert.Equal(0, level.Prefs.GetInt(SaveKeys.Headshot));
    }

    [Fact]
    public void Each_point_of_the_gallery_climbs_the_camera_to_its_rung()
    {
        using var level = new LevelHost();
        var round = level.EnterFinalRound();
        var flow = level.Flow;
        var dolly = flow.virtualCamera!.Dolly!;
        // Indexed by score: a final score of 3 should bring the camera to 9.5.
        float[] rungs = { 9f, 9.2f, 9.4f, 9.5f, 9.6f, 9.8f, 9.9f, 10f };
        for (int score = 0; score < rungs.Length; score++)
        {
            round.finalScore = score;
            // One frame lets the flow see the new score and start moving. Without it the wait
            // below could end at once on the old, resting state.
            level.Step();
            level.StepUntil(() => !flow.isMoving, $"the climb for {score}", 600);
            // The cart advances in steps of cartSpeed, so it may pass the rung by up to one step;
            // the last term absorbs rounding.
            Assert.InRange(dolly.PathPosition, rungs[score], rungs[score] + flow.cartSpeed + 1e-4f);
        }
        Assert.True(round.fullTreasure!.activeSelf, "the last rung shows the full chest");
    }

    [Fact]
    public void Get_it_on_the_new_weapon_screen_owns_and_equips_the_offered_weapon()
    {
        // Level 5 reaches the baseball gun (available from level index 5).
        using var level = new LevelHost(prefs: p =>
        {
            p.SetInt(SaveKeys.Levelx, 5);
            p.SetInt(SaveKeys.Levelc, 5);
        });
        var screen = level.Single<GunLoading>();
        // The screen is switched on directly, which spares the test from playing the level to its
        // end.
        screen.gameObject.SetActive(true);
        var offered = screen.gunShop!;
        level.StepUntil(() => screen.getIt!.gameObject.activeInHierarchy, "the take button shows", 60 * 4);
        level.TapWidget(screen.getIt!.gameObject);
        // CaseInex does double duty: it is the value stored as the gun index and the position in
        // the guns array. Ownership is kept separately, under the shop key built from Id.
        Assert.Equal(offered.CaseInex, level.Prefs.GetInt(SaveKeys.GunIndex));
        Assert.Equal(1, level.Prefs.GetInt(ShopFixture.Key(offered.Id, SaveKeys.ShopedSuffix)));
        Assert.Equal("BaseBallGun", level.Flow.guns[offered.CaseInex].name);
        Assert.True(level.Flow.guns[offered.CaseInex].gameObject.activeInHierarchy, "the new weapon is in hand");
    }

    [Fact]
    public void A_payout_s_coins_and_the_counter_are_drawn_over_the_new_weapon_screen()
    {
        using var level = new LevelHost();
        var screen = level.Single<GunLoading>().transform;
        var wallet = level.Single<CoinsManager>().transform;
        var counter = wallet.GetComponent<CoinsManager>()!.t_coinsText!.transform.parent!;
        // Widgets of a canvas are drawn in hierarchy order: later siblings on top.
        Assert.Same(screen.parent, wallet.parent);
        // Sibling indexes can only be compared under one parent, so the shared parent is asserted
        // before the order.
        Assert.Same(screen.parent, counter.parent);
        Assert.True(wallet.GetSiblingIndex() > screen.GetSiblingIndex(), "the flying coins are children of the wallet");
        Assert.True(counter.GetSiblingIndex() > screen.GetSiblingIndex());
    }

    [Fact]
    public void A_later_scene_hands_its_thumbnail_renderer_to_the_one_settings_holder()
    {
        using var level = new LevelHost();
        var first = Manager.Instance!;
        level.Engine.Scenes.LoadNow("2");
        level.Step(2);
        // Inactive objects are included, so a second holder that was merely switched off would be
        // found as well.
        var holders = level.All<Manager>(includeInactive: true);
        Assert.Same(first, Assert.Single(holders));
        var renderer = first.cameraSpriteRenderer;
        Assert.True(renderer != null, "the holder keeps a renderer");
        // The holder comes from the first scene but its renderer belongs to scene 2, which shows
        // that the reference was handed over.
        Assert.Equal("2", renderer!.gameObject.scene.name);
    }

    [Fact]
    public void The_wipe_switch_empties_the_store_and_a_level_without_it_keeps_progress()
    {
        using var level = new LevelHost(prefs: p => p.SetInt(SaveKeys.Coins, 70));
        Assert.False(level.Single<LevelManager>().restartProgress);
        Assert.Equal(70, level.Prefs.GetInt(SaveKeys.Coins));
        // The switch is set only after AddComponent has returned, so the wipe has to happen later,
        // in the step that follows.
        level.Single<LevelManager>().gameObject.AddComponent<LevelManager>().restartProgress = true;
        level.Step();
        Assert.False(level.Prefs.HasKey(SaveKeys.Coins));
    }

    [Fact]
    public void The_progress_bar_names_this_level_and_the_next_and_fills_toward_the_finish()
    {
        using var level = new LevelHost("7");
        var progress = level.Single<Progress>();
        Assert.Equal(("7", "8"), (progress.currentLevel!.text, progress.nextLevel!.text));
        Assert.Equal(0f, progress.slider!.value, 3);

        // Part way along the track the bar shows the part of the distance covered.
        var flow = level.Flow;
        // Puts the cart straight onto the third path location, so no stage has to be played.
        flow.virtualCamera!.Dolly!.PathPosition = flow.pathLocation[2];
        level.Step(2);
        // The bar shows the share of maxDistance already covered: with 40 of 100 units left it
        // would read 0.6.
        float expected = 1f - Vector3.Distance(progress.player!.position, progress.finishLine!.position) / progress.maxDistance;
        // Makes sure that the cart is truly part way, because an empty or full bar could match by
        // accident.
        Assert.InRange(expected, 0.2f, 0.95f);
        Assert.Equal(expected, progress.slider.value, 3);
    }

    [Fact]
    public void A_runner_that_reaches_the_hostage_loses_the_level()
    {
        using var level = new LevelHost();
        var flow = level.Flow;
        // The hostage may belong to any of three groups, so the first one present is used, and a
        // scene without one fails with a clear message.
        var hostage = flow.hostageG1 ?? flow.hostageG2 ?? flow.hostageG3 ?? throw new Xunit.Sdk.XunitException("level 1 has no hostage");
        level.PressStart();
        // Clears only the stages before the hostage's own, leaving that stage's enemies alive to
        // run. For a hostage in stage 0 the loop does nothing.
        for (int stage = 0; stage < hostage.stage; stage++)
        {
            level.ClearStage(stage);
            int next = stage + 1;
            level.StepUntil(() => flow.level == next && !flow.isMoving, $"stage {next}", 60 * 20);
        }
        // Raises the speed of the enemies found, so that one arrives within the wait.
        foreach (var e in EngineObject.FindObjectsOfType<Enemy>()) e.normalSpeed = 6f;
        level.StepUntil(() => flow.isDead, "a runner reaches the hostage", 60 * 20);
        Assert.Equal("an enemy reached the hostage", RunStats.Current.LoseReason);
        level.StepUntil(() => level.Single<UIManager>().restart!.activeSelf, "the restart button shows", 60 * 3);
    }

    [Fact]
    public void A_head_shot_counts_once_with_one_bubble_and_one_banner()
    {
        using var level = new LevelHost();
        level.PressStart();
        var enemy = level.Enemy("Enemy03");
        level.StepUntil(() => enemy.enemyState == EnemyStates.isRunning, "the enemy runs");
        var marker = enemy.GetComponentInChildren<Marker>()!;
        var holder = marker.emoteHolder!;
        var banner = level.Single<UIManager>().headshotx!;
        // Two shots at the zone: the second lands before the first one's kill takes the enemy away.
        var first = marker.transform.position;
        // The shot starts 1.2 units in front of the enemy and is aimed at the marker.
        level.Fire(first + enemy.transform.forward * 1.2f, first);
        level.StepUntil(() => marker.adder, "the first head shot lands", 30);
        Assert.True(banner.activeSelf, "the banner shows");
        // The position is read again because the enemy has moved since the first shot.
        var second = marker.transform.position;
        level.Fire(second + enemy.transform.forward * 1.2f, second);
        level.Step(4);
        Assert.Equal(1, level.Prefs.GetInt(SaveKeys.Headshot));
        // Counter, bubble and banner number must all stand at one after both shots, while the
        // body's health shows that the kill itself went through.
        Assert.Equal(1, holder.childCount);
        Assert.Equal("1", level.Single<UIManager>().headshotnum!.text);
        Assert.Equal(0f, enemy.Part("X-BODY").health);
        level.StepSeconds(1f);
        Assert.False(banner.activeSelf, "the banner goes a second later");
    }
}
