using Railshot.Game.Enemies;
using Railshot.Game.Tests.Support;

namespace Railshot.Game.Tests.Combat;

/// <summary>Real projectiles on the reward meter: one point per shot that reaches a head, none into a full meter.</summary>
public sealed class RewardMeterTests
{
    private static Vector3 Front(Enemy enemy, Vector3 at) => at + enemy.transform.forward * 1.2f;

    [Fact]
    public void A_head_shot_counts_once_in_the_saved_count_and_charges_the_meter_by_one()
    {
        using var level = new LevelHost();
        var enemy = level.Enemy("Enemy01");
        var aim = enemy.GetComponentInChildren<Railshot.Game.Weapons.AimHere>()!.transform.position;
        level.Fire(Front(enemy, aim), aim);
        level.StepUntil(() => level.Prefs.GetInt(SaveKeys.Headshot) == 1, "the head shot counted", 30);
        level.StepSeconds(0.5f);

        Assert.Equal(1f, UIManager.Instance!.rewardsCharger);
    }

    [Fact]
    public void A_shot_that_meets_two_head_parts_charges_once()
    {
        using var level = new LevelHost();
        var enemy = level.Enemy("Enemy01");
        enemy.WithoutHeadshotZone();
        var head = enemy.Part("X-HEAD");
        var body = enemy.Part("X-BODY");
        var probes = new[] { head.gameObject.AddComponent<ContactProbe>(), body.gameObject.AddComponent<ContactProbe>() };
        // Level with the gap between chin and chest: the shot is wider than the gap and meets both.
        float seam = (head.transform.position.Y - 0.17f + body.transform.position.Y + 0.25f) / 2f;
        var at = new Vector3(body.transform.position.X, seam, body.transform.position.Z);
        var shot = level.Fire(Front(enemy, at), at);
        level.StepUntil(() => probes.All(p => p.Contacts.Any(c => c.Other == shot)), "the shot meets both parts", 30);
        level.Step();

        Assert.Equal(1f, UIManager.Instance!.rewardsCharger);
    }

    [Fact]
    public void A_full_meter_takes_no_charge_and_the_hit_still_sounds()
    {
        using var level = new LevelHost();
        var ui = UIManager.Instance!;
        ui.isEffectFull = true;
        var enemy = level.Enemy("Enemy01");
        enemy.WithoutHeadshotZone();
        var sounds = level.Sounds();
        var hit = level.Gun().projectile!.GetComponent<Railshot.Game.Weapons.Bullets>()!.hitSFX!.name;
        int before = sounds.PlayCount(hit);

        level.Hit(enemy, enemy.Part("X-BODY"));

        Assert.Equal(0f, ui.rewardsCharger);
        Assert.Equal(before + 1, sounds.PlayCount(hit));
    }
}
