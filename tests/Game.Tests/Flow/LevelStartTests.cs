/*
 * Checks a level's start screen: enemies wait and the version label shows until start is pressed,
 * then the first group runs and the label goes.
 */
using Railshot.Game.Enemies;
using Railshot.Game.Tests.Support;

namespace Railshot.Game.Tests.Flow;

public sealed class LevelStartTests
{
    [Fact]
    public void The_start_button_allows_play_and_the_first_group_runs_at_the_player()
    {
        using var level = new LevelHost();
        var first = level.Flow.groupTargets1;
        Assert.NotEmpty(first);
        Assert.False(level.Flow.canPlay);
        level.StepSeconds(1);
        // A full second passes first, so enemies that would set off without the button are caught
        // here.
        Assert.All(first, e => Assert.Equal(EnemyStates.isIdle, e.enemyState));

        level.PressStart();
        // The state alone isn't enough: each agent must also have a speed above zero.
        level.StepUntil(() => first.All(e => e.enemyState == EnemyStates.isRunning && e.navMesh!.speed > 0), "stage-0 enemies running");
    }

    [Fact]
    public void The_start_screen_shows_the_version_in_its_corner_and_it_goes_with_the_screen()
    {
        using var level = new LevelHost();
        level.Step();
        var label = level.Single<Railshot.Platform.UI.VersionText>();
        Assert.Equal("v" + Railshot.Platform.Core.Application.version, label.GetComponent<Railshot.Platform.UI.Text>()!.text);
        // The pattern is anchored only at the front, so text may follow the three numbers.
        Assert.Matches(@"^\d+\.\d+\.\d+", Railshot.Platform.Core.Application.version);
        Assert.True(label.gameObject.activeInHierarchy);

        level.PressStart();
        level.StepUntil(() => !label.gameObject.activeInHierarchy, "the start screen and its version gone");
    }
}
