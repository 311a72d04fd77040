/*
 * Guards the kill count against counting one death twice, once when an obstacle strikes two parts
 * together and once when a dying enemy is struck again. Both tests keep stepping after the kill,
 * since a second count could come late, and compare the stage's own counter with the run's total.
 */
using Railshot.Game.Enemies;
using Railshot.Game.Tests.Support;
using Railshot.Platform.Physics;

namespace Railshot.Game.Tests.Combat;

public sealed class KillCountTests
{
    [Fact]
    public void An_obstacle_that_strikes_two_parts_in_one_step_counts_one_kill()
    {
        using var level = new LevelHost();
        var enemy = level.Enemy("Enemy01");
        var shins = new[] { enemy.Part("X-RMLEG"), enemy.Part("X-LMLEG") };
        // A beam swept flat across both shins, which the idle enemy holds side by side: it meets them in
        // the same step.
        Assert.Equal(shins[0].transform.position.Z, shins[1].transform.position.Z, 3);
        var beam = new GameObject("Beam") { tag = "Obstacle" };
        var between = (shins[0].transform.position + shins[1].transform.position) / 2f;
        beam.transform.position = between + enemy.transform.forward * 1.5f;
        beam.transform.rotation = enemy.transform.rotation;
        beam.AddComponent<BoxCollider>().size = new Vector3(1.2f, 0.15f, 0.15f);
        var body = beam.AddComponent<Rigidbody>();
        // Without gravity the beam stays level, and at 8 units a second it covers the 1.5 units to
        // the shins in about 0.19 s.
        body.useGravity = false;
        body.velocity = -enemy.transform.forward * 8f;

        level.StepUntil(() => level.Flow.enemiesKilled > 0, "the beam kills the enemy", 60);
        level.Step();

        // The variable still holds its reference; comparing with null is how a destroyed engine
        // object shows.
        Assert.True(enemy == null, "an obstacle removes the enemy at once");
        level.StepSeconds(0.5f);
        Assert.Equal(1, level.Flow.enemiesKilled);
        Assert.Equal(1, RunStats.Current.Kills);
    }

    [Fact]
    public void The_kill_of_the_last_enemy_of_a_stage_clears_it_once()
    {
        using var level = new LevelHost();
        level.PressStart();
        var flow = level.Flow;
        var group = flow.groupTargets1;
        Assert.Equal(3, flow.enemiesCount);
        level.StepUntil(() => group.All(e => e.enemyState == EnemyStates.isRunning), "the first group runs");

        // Zero health set directly stands for the bullets; the kills are counted in the steps that
        // follow.
        foreach (var e in group.Take(2)) e.Part("X-BODY").health = 0f;
        level.Step(2);
        Assert.Equal(2, flow.enemiesKilled);
        Assert.Equal(0, flow.level);

        var last = group[2];
        var torso = last.Part("X-BODY");
        level.Hit(last, torso);
        level.Hit(last, torso);
        Assert.True(torso._destroyed);
        // The body bursts over 0.2 s: a second blow on what is left of it is the same kill.
        last.Part("X-LHAND").Destroyer();
        Assert.Equal(3, RunStats.Current.Kills);

        // Clearing the stage moves the level on and resets enemiesKilled, while the run's total of
        // 3 stays.
        level.StepSeconds(1.2f);
        Assert.Equal(1, flow.level);
        Assert.Equal(0, flow.enemiesKilled);
        Assert.Equal(3, flow.enemiesCount);
        // Two more seconds would show a second clear as level 2.
        level.StepSeconds(2f);
        Assert.Equal(1, flow.level);
        Assert.Equal(0, flow.enemiesKilled);
        Assert.Equal(3, RunStats.Current.Kills);
    }
}
