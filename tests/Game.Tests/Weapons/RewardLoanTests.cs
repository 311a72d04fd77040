/*
 * Follows the reward loan through a full level: a filled meter lends the rocket launcher for one
 * shot, then the equipped weapon returns. Equipped picks the weapon, TakeReward fills the meter
 * and taps the button, and FireAhead spends the rocket, in that order. ActiveWeapons and Fringing
 * show whether the loan is on. Gun.ShotsFired is read before and after a shot and compared by
 * difference, so earlier shots do not matter.
 */
using Railshot.Game.Enemies;
using Railshot.Game.Tests.Combat;
using Railshot.Game.Tests.Support;
using Railshot.Game.Weapons;
using Railshot.Platform.Rendering;
using Railshot.Platform.UI;

namespace Railshot.Game.Tests.Weapons;

public sealed class RewardLoanTests
{
    /// <summary>Every weapon of the catalogue, by its place in the level's weapon list.</summary>
    public static TheoryData<int> CatalogueWeapons => new() { 0, 1, 2, 3, 4, 5, 6, 7, 8 };

    /// <summary>
    /// Besides the weapon, the preferences mark the reward tutorial as already shown, so the tests
    /// meet the reward button without it.
    /// </summary>
    private static LevelHost Equipped(int index) =>
        new(prefs: p =>
        {
            p.SetInt(SaveKeys.GunIndex, index);
            p.SetInt(SaveKeys.RewardTuto, SaveKeys.RewardTutoShown);
        });

    /// <summary>
    /// The loan is visible as chromatic aberration on the post-process volume, so its active flag
    /// serves as the sign that a loan is running.
    /// </summary>
    private static bool Fringing() =>
        EngineObject.FindObjectOfType<PostProcessVolume>()!.chromaticAberration.active;

    /// <summary>
    /// Returns names in the order of the guns list. Comparing the whole array proves both that the
    /// expected weapon is out and that no second one is.
    /// </summary>
    private static string[] ActiveWeapons(LevelHost level) =>
        level.Flow.guns.Where(g => g.gameObject.activeInHierarchy).Select(g => g.name).ToArray();

    /// <summary>Fills the reward meter and presses the reward button, as a player does.</summary>
    private static void TakeReward(LevelHost level)
    {
        var ui = level.Single<UIManager>();
        ui.rewardsCharger = ui.rewardMaxPoints;
        // The UI reads the meter during a step, so the button becomes interactable only after this
        // one; tapping earlier would press a dead button.
        level.Step();
        Assert.True(ui.rewardsButton!.GetComponent<Button>()!.interactable, "the full meter lights the button");
        level.TapWidget(ui.rewardsButton.gameObject);
    }

    private static void FireAhead(LevelHost level)
    {
        var cam = Camera.main!.transform;
        level.TapAt(cam.position + cam.forward * 20f);
        // Two steps let the tap be read and the shot leave before the caller compares counters.
        level.Step(2);
    }

    [Theory]
    [MemberData(nameof(CatalogueWeapons))]
    public void The_equipped_weapon_is_put_away_for_one_rocket_and_comes_back(int index)
    {
        using var level = Equipped(index);
        level.PressStart();
        var guns = level.Flow.guns;
        var equipped = guns[index].gameObject;
        // When index equals RewardGunIndex, launcher and equipped weapon are the same object, so
        // the name checks below hold for it too.
        var launcher = guns[UIManager.RewardGunIndex].GetComponent<RewardGun>()!;
        Assert.Equal(new[] { equipped.name }, ActiveWeapons(level));

        TakeReward(level);
        Assert.Equal(new[] { launcher.name }, ActiveWeapons(level));
        Assert.True(Fringing(), "the loan shows its colour fringing");

        int shots = Gun.ShotsFired;
        FireAhead(level);
        Assert.Equal(shots + 1, Gun.ShotsFired);
        // The launcher is put away 0.3 s after its rocket, so 0.35 s is just long enough to see
        // the equipped weapon back.
        level.StepSeconds(0.35f);
        Assert.Equal(new[] { equipped.name }, ActiveWeapons(level));
        Assert.False(Fringing(), "the fringing goes with the loan");
        // The rocket is restored on return, ready for the next loan.
        Assert.Equal(1, launcher.ammo);
        if (index != UIManager.RewardGunIndex) return;
        // The launcher in hand lent its next rocket and stays out: it fires on as the player's own weapon.
        level.StepSeconds(0.3f);
        int before = Gun.ShotsFired;
        FireAhead(level);
        Assert.Equal(before + 1, Gun.ShotsFired);
        Assert.Equal(new[] { equipped.name }, ActiveWeapons(level));
    }

    [Fact]
    public void A_loan_fires_one_rocket_however_fast_the_player_taps()
    {
        using var level = Equipped(0);
        level.PressStart();
        var launcher = level.Flow.guns[UIManager.RewardGunIndex].GetComponent<RewardGun>()!;
        TakeReward(level);
        int shots = Gun.ShotsFired;
        FireAhead(level);
        // Ready to fire again before the launcher is put away: a second tap lends no second rocket.
        level.StepUntil(() => launcher.nextFire <= 0f, "the launcher's cadence runs out", 30);
        // Guards the premise of the test: the cadence has run out while the launcher is still in
        // hand. Were it already away, the second tap would prove nothing.
        Assert.True(launcher.gameObject.activeSelf);
        FireAhead(level);
        Assert.Equal(shots + 1, Gun.ShotsFired);
        Assert.Equal(1, RunStats.Current.Rockets);
        Assert.Equal(1, RunStats.Current.MeterFills);
    }

    [Fact]
    public void A_lent_rocket_flies_while_the_camera_travels_and_after_the_level_is_over()
    {
        using var level = Equipped(0);
        level.PressStart();
        TakeReward(level);
        // The flags are set after the loan has begun, to show that neither camera travel nor a
        // finished level holds back a rocket already lent.
        level.Flow.isMoving = true;
        level.Flow.levelFinish = true;
        int shots = Gun.ShotsFired;
        FireAhead(level);
        Assert.Equal(shots + 1, Gun.ShotsFired);
        Assert.False(level.Single<UIManager>().rewardsButton!.GetComponent<Button>()!.interactable);
    }

    [Fact]
    public void A_loss_started_on_the_lent_launcher_reaches_its_restart_button_after_the_launcher_is_put_away()
    {
        using var level = Equipped(0);
        level.PressStart();
        var group = level.Flow.groupTargets1;
        level.StepUntil(() => group.All(e => e.enemyState == EnemyStates.isRunning), "the first group runs");
        var crawler = level.Enemy("Enemy03");
        // The rest of the group is taken out so that the crawler alone can reach the launcher and
        // start the loss.
        foreach (var other in group.Where(e => e != crawler)) other.Part("X-BODY").health = 0f;
        crawler.Part("X-RMLEG").health = 0f;
        // The leg and the foot are lost in separate steps, so the enemy handles the first loss
        // before the second.
        level.Step();
        crawler.Part("X-LFOOT").health = 0f;
        level.Step();
        // A set crawling speed gets the enemy to the launcher well within the limit of 600 steps
        // below.
        crawler.CrawlingSpeed = 3f;
        TakeReward(level);
        var launcher = level.Flow.guns[UIManager.RewardGunIndex].gameObject;
        level.StepUntil(() => level.Flow.isDead, "the crawler reaches the lent launcher", 60 * 10);

        // The rocket goes at once; 0.3 s later the launcher is put away, before the loss's half second is up.
        FireAhead(level);
        level.StepUntil(() => !launcher.activeSelf, "the launcher is put away", 60);
        // The restart button must appear although the object the loss began on is now inactive, so
        // the loss's wait cannot depend on the launcher staying active.
        level.StepUntil(() => level.Single<UIManager>().restart!.activeSelf, "the restart button shows", 60 * 3);
    }
}
