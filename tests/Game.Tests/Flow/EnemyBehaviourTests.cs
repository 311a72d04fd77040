/*
 * Drives enemies of the level scene by writing their state and flags directly, then steps frames
 * and reads what the enemy made of them: the animator's "State" number, the agent's speed and its
 * base offset. The boss tests share BossAtStage0, which has to run before PressStart because it
 * expects an idle boss with no throw cycle. The other tests press start and take an enemy from one
 * of the flow's target groups. The "State" numbers are not the enum values, so they are written
 * out in each test.
 */
using Railshot.Game.Enemies;
using Railshot.Game.Tests.Support;
using Railshot.Game.Weapons;

namespace Railshot.Game.Tests.Flow;

/// <summary>The enemy's state machine on scene "1": the boss's throw cycle and the "State" numbers of the movement states.</summary>
public sealed class EnemyBehaviourTests
{
    /// <summary>
    /// The tolerance for throw times, because a throw is only noticed at the end of a frame.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Scene "1" with its stage-2 boss moved to stage 0, alone: the stage-0 runners are switched off so
    /// that nothing reaches the player.
    /// </summary>
    private static Enemy BossAtStage0(LevelHost level)
    {
        var flow = level.Flow;
        foreach (var e in flow.groupTargets1) e.gameObject.SetActive(false);
        // Single throws unless the group holds exactly one boss, so a changed scene fails here and
        // not later on.
        var boss = flow.groupTargets3.Single(e => e.isBoss);
        // Set before the object is switched on, so that the boss wakes with stage 0 and comes into
        // action as soon as play starts.
        boss.stage = 0;
        boss.gameObject.SetActive(true);
        level.Step();
        Assert.Equal(EnemyStates.isIdle, boss.enemyState);
        Assert.False(boss.invoked);
        return boss;
    }

    [Fact]
    public void A_boss_in_range_stands_still_and_throws_1_s_after_it_comes_into_action_then_every_3_s()
    {
        using var level = new LevelHost();
        var boss = BossAtStage0(level);
        level.Step(30);
        Assert.False(boss.invoked, "no throws before play starts");

        level.PressStart();
        level.StepUntil(() => boss.invoked, "the boss's throw cycle started", 10);
        // Zero point for the throw times: the first frame on which the cycle is seen to run.
        float started = Time.time;
        Assert.Equal(EnemyStates.isBoss, boss.enemyState);
        Assert.Equal(7, boss.anim!.GetInteger("State"));
        Assert.Equal(0f, boss.navMesh!.speed);

        var throws = new List<float>();
        var bombs = new List<float>();
        bool wasThrowing = false;
        var player = GameObject.FindWithTag("MainCamera")!.transform;
        // Throws are due at 1, 4 and 7 s, and the last projectile follows by 7.7 s. The window of
        // 8.5 s takes in all three and closes before a fourth at 10 s.
        while (Time.time < started + 8.5f)
        {
            level.Step();
            bool throwing = boss.anim.GetCurrentAnimatorStateInfo(0).IsName("Throw");
            // Counts only the frame on which the animation enters "Throw". The clip lasts many
            // frames, and each of them would otherwise be taken for a throw.
            if (throwing && !wasThrowing) throws.Add(Time.time - started);
            wasThrowing = throwing;
            Assert.Equal(0f, boss.navMesh.speed);
            Assert.Equal(EnemyStates.isBoss, boss.enemyState);
            // Each projectile flies to where the player was; taken away again so that none reaches the player.
            foreach (var bomb in level.All<Bomb>())
            {
                bombs.Add(Time.time - started);
                // Removing it here also keeps the same projectile from being counted again on the
                // next frame.
                EngineObject.Destroy(bomb.gameObject);
            }
        }
        Assert.False(level.Flow.isDead);
        Assert.Equal(3, throws.Count);
        // The first throw comes 1 s after the start of the cycle, and the later ones are measured
        // from the throw before, so small errors do not add up.
        Assert.InRange(throws[0], 1f - Frame, 1f + Frame);
        Assert.InRange(throws[1] - throws[0], 3f - Frame, 3f + Frame);
        Assert.InRange(throws[2] - throws[1], 3f - Frame, 3f + Frame);
        // The throw animation lets the projectile go half-way through, once per throw.
        Assert.Equal(3, bombs.Count);
        for (int i = 0; i < 3; i++) Assert.InRange(bombs[i] - throws[i], 0.4f, 0.7f);
        // "State" is written once, at the start of the cycle.
        Assert.Equal(7, boss.anim.GetInteger("State"));
    }

    [Fact]
    public void A_leg_hit_on_the_boss_sets_the_leg_flag_but_the_state_is_the_boss_again_on_the_next_frame()
    {
        using var level = new LevelHost();
        var boss = BossAtStage0(level);
        level.PressStart();
        level.StepUntil(() => boss.invoked, "the boss's throw cycle started", 10);
        boss.leftLegOFF = true;
        // Written by hand in place of a leg hit. A single step is enough for the boss to put its
        // own state back, while the flag stays set.
        boss.enemyState = EnemyStates.isRightJumping;
        level.Step();
        Assert.Equal(EnemyStates.isBoss, boss.enemyState);
        Assert.True(boss.leftLegOFF);
        Assert.Equal(0f, boss.navMesh!.speed);
    }

    // state: what a hit writes; shown: the "State" parameter; clip: the animation it selects.
    [Theory]
    [InlineData(EnemyStates.isRightJumping, 3, "RightHop")]
    [InlineData(EnemyStates.isLeftJumping, 2, "LeftHop")]
    [InlineData(EnemyStates.isCrawling, 4, "Crawl")]
    [InlineData(EnemyStates.isHeadless, 5, "HeadlessRun")]
    [InlineData(EnemyStates.isRunning, 1, "Run")]
    public void Each_movement_state_shows_its_State_number_speed_and_offset(EnemyStates state, int shown, string clip)
    {
        using var level = new LevelHost();
        level.PressStart();
        var enemy = level.Flow.groupTargets1[0];
        level.StepUntil(() => enemy.enemyState == EnemyStates.isRunning, "running", 10);
        // One more frame, so that the running offset has been applied before it is checked and
        // then overwritten.
        level.Step();
        Assert.Equal(-0.15f, enemy.navMesh!.baseOffset);

        enemy.navMesh.baseOffset = 0.3f; // so that an unchanged offset shows
        enemy.enemyState = state;
        level.Step();
        Assert.Equal(state, enemy.enemyState);
        Assert.Equal(shown, enemy.anim!.GetInteger("State"));
        // The last arm covers the headless and the running state, which share the normal speed.
        float speed = state switch
        {
            EnemyStates.isRightJumping or EnemyStates.isLeftJumping => enemy.jumpingSpeed,
            EnemyStates.isCrawling => enemy.CrawlingSpeed,
            _ => enemy.normalSpeed,
        };
        Assert.Equal(speed, enemy.navMesh.speed);
        // Hopping leaves the offset alone, so the 0.3 written above is still there. Crawling sets
        // 0.05, and the other two states set -0.15.
        float offset = state switch
        {
            EnemyStates.isRightJumping or EnemyStates.isLeftJumping => 0.3f,
            EnemyStates.isCrawling => 0.05f,
            _ => -0.15f,
        };
        Assert.Equal(offset, enemy.navMesh.baseOffset);
        // Gives the animator time to finish its change of clip. The number switches within a
        // frame, the clip may not.
        level.StepSeconds(0.5f);
        Assert.True(enemy.anim.GetCurrentAnimatorStateInfo(0).IsName(clip), $"plays {clip}");
    }

    [Fact]
    public void The_jumping_states_cross_their_numbers_right_shows_3_and_left_shows_2()
    {
        // Right is 1 in the enum and shows 3, while left is 2 and shows 2. No fixed amount added
        // to the enum value gives both, so the numbers need a mapping of their own.
        Assert.Equal(1, (int)EnemyStates.isRightJumping);
        Assert.Equal(2, (int)EnemyStates.isLeftJumping);
        using var level = new LevelHost();
        level.PressStart();
        var enemy = level.Flow.groupTargets1[1];
        level.StepUntil(() => enemy.inAction, "in action", 10);

        enemy.rightLegOFF = true;
        enemy.enemyState = EnemyStates.isRightJumping;
        level.Step();
        Assert.Equal(3, enemy.anim!.GetInteger("State"));
        // The enum value plus one would be 2 here, which is the number for hopping on the left
        // leg.
        Assert.NotEqual((int)enemy.enemyState + 1, enemy.anim.GetInteger("State"));

        enemy.enemyState = EnemyStates.isLeftJumping;
        level.Step();
        Assert.Equal(2, enemy.anim.GetInteger("State"));
        Assert.Equal(enemy.jumpingSpeed, enemy.navMesh!.speed);
    }

    [Fact]
    public void After_can_kill_the_enemy_holds_its_attack_whatever_is_written_to_its_state()
    {
        using var level = new LevelHost();
        level.PressStart();
        var enemy = level.Flow.groupTargets1[2];
        level.StepUntil(() => enemy.inAction, "in action", 10);
        // Set directly, without waiting for the enemy to reach its target.
        enemy.canKill = true;
        level.Step();
        Assert.Equal(Enemy.AttackState, enemy.anim!.GetInteger("State"));
        Assert.Equal(0f, enemy.navMesh!.speed);
        enemy.enemyState = EnemyStates.isCrawling;
        // Several frames, so that a crawl that took hold only later would show as well.
        level.Step(3);
        Assert.Equal(Enemy.AttackState, enemy.anim.GetInteger("State"));
        Assert.Equal(0f, enemy.navMesh.speed);
    }

    [Fact]
    public void An_enemy_whose_stage_is_not_reached_stays_idle_after_the_start()
    {
        using var level = new LevelHost();
        // Belongs to the second stage, while the flow is still at the first.
        var waiting = level.Flow.groupTargets2[0];
        waiting.gameObject.SetActive(true); // woken early; its stage is 1
        var start = waiting.transform.position;
        level.PressStart();
        // Enemies of the first stage are in action within 10 frames of the start, so two seconds
        // leave ample time for a wrong start to show.
        level.StepSeconds(2);
        Assert.Equal(EnemyStates.isIdle, waiting.enemyState);
        Assert.False(waiting.inAction);
        Assert.False(waiting.isInRange);
        // Idle has a number of its own, 6, and the agent's speed is held at zero.
        Assert.Equal(6, waiting.anim!.GetInteger("State"));
        Assert.Equal(0f, waiting.navMesh!.speed);
        // Only the base offset lowers it; on the ground it stays where it stood.
        var now = waiting.transform.position;
        Assert.True(new Vector2(now.X - start.X, now.Z - start.Z).Length() < 0.01f, $"it does not move: {start} -> {now}");
    }
}
