/*
 * Covers what happens when something reaches the player, the hostage or an enemy: a runner, a
 * crawler, a stray shot, a bomb and the reward rocket. The tests step a level until Flow.isDead,
 * or until a contact flag such as gun.Killed is set, then read the reason and the kill count from
 * RunStats. A runner's strike takes two stages, since gun.Killed and the enemy's canKill come
 * first and the level is lost only when the blow lands.
 */
using Railshot.Game.Enemies;
using Railshot.Game.Tests.Support;
using Railshot.Game.Weapons;
using Railshot.Platform.Physics;
using Railshot.Platform.Rendering;
using Railshot.Platform.Tweening;

namespace Railshot.Game.Tests.Combat;

public sealed class PlayerContactTests
{
    [Fact]
    public void A_running_enemy_that_reaches_the_weapon_strikes_and_its_attack_loses_the_level()
    {
        using var level = new LevelHost();
        level.PressStart();
        var gun = level.Gun();
        level.StepUntil(() => gun.Killed, "an enemy reaches the weapon", 60 * 15);

        // Single also demands that no other enemy of the group has been let through to strike.
        var striker = level.Flow.groupTargets1.Single(e => e.canKill);
        Assert.False(level.Flow.isDead, "the strike plays out before the level is lost");
        level.Step();
        Assert.Equal(Enemy.AttackState, striker.anim!.GetInteger("State"));
        Assert.Equal(0f, striker.navMesh!.speed);

        level.StepUntil(() => level.Flow.isDead, "the attack ends the level", 60 * 3);
        Assert.Equal("an enemy struck the player", RunStats.Current.LoseReason);
        Assert.Equal(0, RunStats.Current.Kills);
        // Five more seconds show that the loss is final: no second striker is picked and the loss
        // is logged once.
        level.StepSeconds(5f);
        Assert.Single(level.Flow.groupTargets1, e => e.canKill);
        Assert.Equal(1, level.CountLog("lose"));
    }

    [Fact]
    public void A_shot_that_reaches_the_hostage_loses_the_level()
    {
        using var level = new LevelHost();
        level.PressStart();
        var hostage = level.Single<Hostage>();
        // Aims one unit above the hostage's own position, and the shot starts 1.5 units from there
        // towards the camera, so it arrives from the player's side.
        var at = hostage.transform.position + new Vector3(0f, 1f, 0f);
        var toCamera = MathUtil.Normalized(Camera.main!.transform.position - at);
        level.Fire(at + toCamera * 1.5f, at);
        level.StepUntil(() => level.Flow.isDead, "the shot hostage loses the level", 60);

        Assert.Equal("the hostage was shot", RunStats.Current.LoseReason);
        Assert.Equal(1, level.CountLog("lose"));
    }

    [Fact]
    public void An_attacker_shot_dead_before_its_blow_lands_leaves_the_next_enemy_at_the_weapon_free_to_strike()
    {
        using var level = new LevelHost();
        level.PressStart();
        var gun = level.Gun();
        var group = level.Flow.groupTargets1;
        level.StepUntil(() => gun.Killed, "an enemy reaches the weapon", 60 * 15);
        var first = group.Single(e => e.canKill);
        // A second runner arrives beside it while the first one's blow is on its way: the weapon, waiting on
        // that blow, lets it stand there.
        var second = group.First(e => e != first && !e.canKill);
        // Puts the second runner about 0.58 units from the first, well within reach of the weapon.
        second.navMesh!.Warp(first.transform.position + new Vector3(0.5f, 0f, 0.3f));
        level.Step(2);
        Assert.False(second.canKill);
        Assert.False(level.Flow.isDead);

        first.Part("X-BODY").health = 0f;
        level.Step(2);
        // Accepts each form a death can take: object destroyed, deactivated or kill already
        // reported. The null test must come first, as the others read the object.
        Assert.True(first == null || !first.gameObject.activeInHierarchy || first.KillReported, "the first attacker is dead");

        // The first attacker is dead, so the loss can only come from another enemy's blow.
        level.StepUntil(() => level.Flow.isDead, "the next enemy's attack ends the level", 60 * 5);
        Assert.Equal("an enemy struck the player", RunStats.Current.LoseReason);
        Assert.True(second.canKill, "the runner already at the weapon strikes");
    }

    [Fact]
    public void A_crawling_enemy_that_reaches_the_weapon_is_destroyed_and_loses_the_level()
    {
        using var level = new LevelHost();
        level.PressStart();
        var group = level.Flow.groupTargets1;
        level.StepUntil(() => group.All(e => e.enemyState == EnemyStates.isRunning), "the first group runs");
        var crawler = level.Enemy("Enemy03");
        // The rest of the group is killed so that nobody else can reach the weapon and end the
        // level first.
        foreach (var other in group.Where(e => e != crawler)) other.Part("X-BODY").health = 0f;
        // Crawling takes a loss on both legs. The step between the two lets the first be handled
        // on its own before the second.
        crawler.Part("X-RMLEG").health = 0f;
        level.Step();
        crawler.Part("X-LFOOT").health = 0f;
        level.Step();
        Assert.Equal(EnemyStates.isCrawling, crawler.enemyState);
        crawler.CrawlingSpeed = 3f; // only to get there sooner

        var gun = level.Gun();
        level.StepUntil(() => level.Flow.isDead, "the crawler reaches the weapon", 60 * 10);

        Assert.True(crawler == null, "the crawler is destroyed at once");
        // A crawler ends the level without the weapon's strike stage that a runner goes through.
        Assert.False(gun.Killed);
        // These are the three others killed above; the crawler's own end adds no kill.
        Assert.Equal(3, RunStats.Current.Kills);
        Assert.Contains("isCrawling", RunStats.Current.LoseReason);
    }

    [Fact]
    public void A_bomb_that_reaches_the_player_loses_the_level_unshot()
    {
        using var level = new LevelHost();
        level.PressStart();
        // The boss is still inactive at this point, so the search has to include inactive objects.
        var boss = level.All<Enemy>(includeInactive: true).Single(e => e.isBoss);
        var player = level.Named("Player").transform;

        // Thrown the way the boss throws: a tween to where the player is.
        var bomb = EngineObject.Instantiate(boss.bossProjectile!, player.position + new Vector3(0f, 1f, 6f), Quaternion.Identity);
        bomb.transform.TweenMove(player.position, 0.6f);
        level.StepUntil(() => level.Flow.isDead, "the bomb reaches the player", 60);

        Assert.Equal("a bomb reached the player", RunStats.Current.LoseReason);
        // A renderer that is still enabled serves as the sign that no shot burst the bomb.
        Assert.True(bomb.GetComponent<MeshRenderer>()!.enabled, "nothing shot the bomb");
    }

    [Fact]
    public void The_reward_rocket_bursts_the_enemy_it_strikes()
    {
        using var level = new LevelHost();
        var enemy = level.Enemy("Enemy01");
        var hand = enemy.Part("X-LHAND");
        // The level's launcher's own rocket, thrown at the hand as the launcher throws it.
        var template = level.All<RewardGun>(includeInactive: true).Single().projectile!;
        var at = hand.transform.position;
        var rocket = EngineObject.Instantiate(template, at + enemy.transform.forward * 1.2f, Quaternion.Identity);
        var bullets = rocket.GetComponent<Bullets>()!;
        Assert.True(bullets.isRewardRocket);
        // At 40 units a second the 1.2 units to the hand take about 0.03 s, well inside the wait
        // below.
        rocket.GetComponent<Rigidbody>()!.velocity = -enemy.transform.forward * 40f;

        level.StepUntil(() => bullets.exploded, "the rocket strikes", 30);
        level.Step();

        Assert.True(enemy == null, "the whole enemy bursts at once");
        Assert.Equal(1, level.Flow.enemiesKilled);
        Assert.True(rocket != null, "the rocket lingers for its blast");
        // Just past the 0.4 s the rocket lingers, so both its presence before and its absence
        // after are checked.
        level.StepSeconds(0.45f);
        Assert.True(rocket == null, "and is gone 0.4 s after it");
    }
}
