/*
 * Fires real shots at an enemy and reads the charge from UIManager and the head shot count from
 * the saved preferences. Each test loads its own level, and the effects appear only after the
 * level has been stepped.
 */
using Railshot.Game.Enemies;
using Railshot.Game.Tests.Support;

namespace Railshot.Game.Tests.Combat;

/// <summary>Real projectiles on the reward meter: one point per shot that reaches a head, none into a full meter.</summary>
public sealed class RewardMeterTests
{
    /// <summary>
    /// A point 1.2 units in front of the target on the side the enemy faces, used as the start of a
    /// shot.
    /// </summary>
    private static Vector3 Front(Enemy enemy, Vector3 at) => at + enemy.transform.forward * 1.2f;

    [Fact]
    public void A_head_shot_counts_once_in_the_saved_count_and_charges_the_meter_by_one()
    {
        using var level = new LevelHost();
        var enemy = level.Enemy("Enemy01");
        var aim = enemy.GetComponentInChildren<Railshot.Game.Weapons.AimHere>()!.transform.position;
        level.Fire(Front(enemy, aim), aim);
        level.StepUntil(() => level.Prefs.GetInt(SaveKeys.Headshot) == 1, "the head shot counted", 30);
        // The extra half second gives a second charge from the same shot time to show up.
        level.StepSeconds(0.5f);

        Assert.Equal(1f, UIManager.Instance!.rewardsCharger);
    }

    [Fact]
    public void A_shot_that_meets_two_head_parts_charges_once()
    {
        using var level = new LevelHost();
        level.ShotAcrossTheNeck();
        level.Step();

        Assert.Equal(1f, UIManager.Instance!.rewardsCharger);
    }

    [Fact]
    public void A_full_meter_takes_no_charge_and_the_hit_still_sounds()
    {
        using var level = new LevelHost();
        var ui = UIManager.Instance!;
        // The flag alone marks the meter as full; the charge stays at 0, so any charge that got
        // through would be visible.
        ui.isEffectFull = true;
        var enemy = level.Enemy("Enemy01");
        enemy.WithoutHeadshotZone();
        var sounds = level.Sounds();
        var hit = level.Gun().projectile!.GetComponent<Railshot.Game.Weapons.Bullets>()!.hitSFX!.name;
        // The sound may have played before, so the check compares with this count.
        int before = sounds.PlayCount(hit);

        level.Hit(enemy, enemy.Part("X-BODY"));

        Assert.Equal(0f, ui.rewardsCharger);
        Assert.Equal(before + 1, sounds.PlayCount(hit));
    }
}
