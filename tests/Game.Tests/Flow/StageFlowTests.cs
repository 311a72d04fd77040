/*
 * Plays scene "1" by reporting kills instead of shooting, and checks the timing of GameManager's
 * stages. A full set of kills resets the kill count on the next frame, the stage index rises one
 * second later, and the frame after that wakes the next group and starts the dolly. The third
 * clear starts a ride that ends in the win, and stage 4 follows a second later. Times are compared
 * in game time with a tolerance of about a frame, since changes can be seen only between steps.
 */
using Railshot.Game.Enemies;
using Railshot.Game.Tests.Support;
using Railshot.Game.Weapons;

namespace Railshot.Game.Tests.Flow;

/// <summary>Scene "1" driven through its stages by kill reports: the clears, the dolly's travel, the ride and the win.</summary>
public sealed class StageFlowTests
{
    private const float Frame = 1f / 60f;

    private static float PathPosition(LevelHost level) => level.Flow.virtualCamera!.Dolly!.PathPosition;

    /// <summary>Reports the kills of a stage and returns the game time of the frame in which the clear was seen.</summary>
    private static float ClearAndSeeIt(LevelHost level, int group)
    {
        // The kills are only reported here; the manager notices them during the step, and its
        // count falling back to zero is the sign that it did.
        level.ClearStage(group);
        level.Step();
        Assert.Equal(0, level.Flow.enemiesKilled);
        return Time.time;
    }

    /// <summary>Steps until the stage index reaches <paramref name="stage"/> and returns the game time it took from <paramref name="since"/>.</summary>
    private static float SecondsUntilStage(LevelHost level, int stage, float since)
    {
        // The result is exact only to a frame, because the index is looked at after each step.
        level.StepUntil(() => level.Flow.level == stage, $"stage {stage}");
        return Time.time - since;
    }

    [Fact]
    public void Clearing_stage_0_moves_the_stage_one_second_later_and_the_dolly_travels_to_the_next_stop_by_cart_speed()
    {
        using var level = new LevelHost();
        level.PressStart();
        var flow = level.Flow;
        Assert.Equal(0, flow.level);
        Assert.Equal(3, flow.enemiesCount);
        Assert.Equal(0f, PathPosition(level));

        // Two kills are not a clear.
        level.ReportKill(flow.groupTargets1[0]);
        level.ReportKill(flow.groupTargets1[1]);
        // Two seconds is twice the delay after a clear, so a stage change set off by two kills
        // would have happened by now.
        level.StepSeconds(2);
        Assert.Equal(0, flow.level);
        Assert.Equal(2, flow.enemiesKilled);

        level.ReportKill(flow.groupTargets1[2]);
        level.Step();
        float cleared = Time.time;
        Assert.Equal(0, flow.enemiesKilled);
        Assert.Equal(0, flow.level);

        // Waits until half a frame to one and a half frames before the second is up, to catch a
        // stage that moves too early.
        level.StepUntil(() => Time.time >= cleared + 1f - 1.5f * Frame, "almost a second of game time");
        Assert.Equal(0, flow.level);
        float took = SecondsUntilStage(level, 1, cleared);
        Assert.InRange(took, 1f - 0.5f * Frame, 1f + 1.5f * Frame);
        // The new target count is the number of children under the stage's enemy object, so adding
        // or removing an enemy there changes what a clear needs.
        Assert.Equal(flow.levelEnemies[1].transform.childCount, flow.enemiesCount);

        // On the next frame the stage-1 group wakes and the dolly starts its travel, one step a frame, to its stop.
        Assert.All(flow.groupTargets2, e => Assert.False(e.gameObject.activeInHierarchy));
        float stop = flow.pathLocation[1];
        float last = PathPosition(level);
        Assert.Equal(0f, last);
        level.Step();
        Assert.All(flow.groupTargets2, e => Assert.True(e.gameObject.activeInHierarchy));
        // The step is a fixed distance per frame and is not scaled by frame time.
        Assert.Equal(flow.cartSpeed, PathPosition(level), 4);
        last = PathPosition(level);
        int frames = 1;
        while (PathPosition(level) < stop)
        {
            level.Step();
            frames++;
            // Equal steps all the way mean that the dolly neither eases nor jumps, not even on its
            // last step.
            Assert.Equal(flow.cartSpeed, PathPosition(level) - last, 4);
            Assert.True(flow.isMoving, "isMoving while the dolly travels");
            last = PathPosition(level);
            // Ends the loop with a message if the dolly stalls, where it would otherwise run
            // forever.
            Assert.True(frames < 1000, "the dolly never reached its stop");
        }
        // The dolly does not snap to its stop. It halts after the first step that reaches it, so
        // it may rest up to one cartSpeed beyond.
        Assert.InRange(PathPosition(level) - stop, 0f, flow.cartSpeed);
        level.Step(5);
        Assert.False(flow.isMoving);
        // The position is unchanged after five more frames, so the overshoot is not corrected
        // later.
        Assert.Equal(last, PathPosition(level));
    }

    [Fact]
    public void The_stages_clear_in_turn_then_the_ride_to_the_finish_ends_in_the_win_and_stage_4()
    {
        using var level = new LevelHost();
        level.PressStart();
        var flow = level.Flow;
        var gun = level.Single<Gun>();
        // Read before the first clear, as the win raises it by 20.
        float bulletSpeed = gun.bulletSpeed;

        float t = ClearAndSeeIt(level, 0);
        Assert.InRange(SecondsUntilStage(level, 1, t), 1f - 0.5f * Frame, 1f + 1.5f * Frame);
        // Both conditions are needed: isMoving is also false in the frame before the travel
        // starts, when the dolly still stands at the previous stop.
        level.StepUntil(() => !flow.isMoving && PathPosition(level) >= flow.pathLocation[1], "dolly at stop 1");

        t = ClearAndSeeIt(level, 1);
        Assert.InRange(SecondsUntilStage(level, 2, t), 1f - 0.5f * Frame, 1f + 1.5f * Frame);
        Assert.Equal(flow.levelEnemies[2].transform.childCount, flow.enemiesCount);
        level.StepUntil(() => !flow.isMoving && PathPosition(level) >= flow.pathLocation[2], "dolly at stop 2");

        t = ClearAndSeeIt(level, 2);
        Assert.InRange(SecondsUntilStage(level, 3, t), 1f - 0.5f * Frame, 1f + 1.5f * Frame);

        // Stage 3: the ride to the finish, looking at the third look-at target.
        level.Step();
        Assert.True(flow.isMoving);
        Assert.Same(flow.lookHere[2], flow.virtualCamera!.LookAt);
        Assert.False(flow.win);
        var ui = level.Single<UIManager>();
        level.StepUntil(() => flow.win, "the win at the end of the ride", 60 * 10);
        // The ride follows the same rule as the earlier travels and ends at most one step past the
        // finish.
        Assert.InRange(PathPosition(level) - flow.pathLocation[3], 0f, flow.cartSpeed);
        Assert.False(flow.isMoving);
        Assert.True(flow.finish);
        Assert.True(ui.youWin!.activeSelf, "win banner shown");
        Assert.False(ui.rewardsButton!.gameObject.activeSelf, "reward button hidden");
        Assert.Equal(bulletSpeed + 20f, gun.bulletSpeed);
        Assert.All(flow.confetti, c => Assert.True(c.isPlaying));
        float won = Time.time;

        // The win does not move the stage by itself; the index stays at 3 for the second in which
        // the banner shows.
        Assert.Equal(3, flow.level);
        float took = SecondsUntilStage(level, 4, won);
        Assert.InRange(took, 1f - 1.5f * Frame, 1f + 1.5f * Frame);
        Assert.False(ui.youWin.activeSelf, "win banner hidden again");
        level.Step();
        Assert.True(ui.ammotext!.gameObject.activeSelf, "ammunition counter shown in stage 4");
        Assert.True(level.Single<FinalRound>().finalStart);
        // The bullet speed bonus is given once.
        level.Step(30);
        Assert.Equal(bulletSpeed + 20f, gun.bulletSpeed);
        Assert.Equal(4, flow.level);
    }

    [Fact]
    public void Enemies_of_a_stage_not_reached_stay_idle_and_those_of_stage_1_run_at_their_hostage()
    {
        using var level = new LevelHost();
        var flow = level.Flow;
        level.PressStart();
        level.Step(10);
        // Enemies of stage 0 run at the object tagged as the main camera, which stands in for the
        // player.
        var player = GameObject.FindWithTag("MainCamera")!.transform;
        foreach (var e in flow.groupTargets1)
        {
            Assert.Equal(EnemyStates.isRunning, e.enemyState);
            Assert.Equal(1, e.anim!.GetInteger("State"));
            Assert.Equal(e.normalSpeed, e.navMesh!.speed);
            Assert.Equal(-0.15f, e.navMesh.baseOffset);
            Assert.True(Vector3.Distance(player.position, e.navMesh.destination) < 1e-3f, "a stage-0 enemy runs at the player");
        }
        // Later groups must stay out of action even while the first one fights.
        foreach (var e in flow.groupTargets2.Concat(flow.groupTargets3)) Assert.False(e.inAction);

        level.ClearStage(0);
        level.StepUntil(() => flow.level == 1, "stage 1");
        // The group wakes on the frame after the stage change, and the spare frames let it set its
        // destination.
        level.Step(3);
        var hostage = flow.hostageG2!;
        // Confirms that this hostage belongs to the stage just reached, since its number has to
        // match the stage index.
        Assert.Equal(1, hostage.stage);
        foreach (var e in flow.groupTargets2)
        {
            Assert.Equal(EnemyStates.isRunning, e.enemyState);
            Assert.True(Vector3.Distance(hostage.transform.position, e.navMesh!.destination) < 1e-3f, "a stage-1 enemy runs at the hostage");
        }
        foreach (var e in flow.groupTargets3)
        {
            Assert.False(e.inAction);
            Assert.False(e.isInRange);
        }
    }
}
