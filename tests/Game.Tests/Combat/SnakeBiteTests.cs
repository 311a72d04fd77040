/*
 * Fires the snake template at one named part of a running enemy and checks what the enemy loses.
 * Bitten builds the level, aims, steps until the part is gone and returns the level still open, so
 * each caller must dispose of it. Torso and head bites must count one kill; a thigh bite must
 * leave the enemy alive and hopping.
 */
using Railshot.Game.Enemies;
using Railshot.Game.Tests.Support;
using Railshot.Platform.Content;
using Railshot.Platform.Physics;
using Railshot.Platform.Rendering;

namespace Railshot.Game.Tests.Combat;

/// <summary>The snake's bite knocks a part off the way the body loses it to bullets.</summary>
public sealed class SnakeBiteTests
{
    private static (LevelHost Level, Enemy Enemy) Bitten(string code, float side = 0f)
    {
        var level = Combat.RunningLevel(out var enemy, 0.3f);
        enemy.WithoutHeadshotZone();
        var part = enemy.Part(code);
        var at = part.transform.position;
        var snake = ContentLibrary.Of(level.Engine).Template("snake");
        // With side 0 the shot starts 1.2 units straight ahead of the part. With side -3 the
        // direction is forward minus three times right, about 72 degrees round to the enemy's
        // left.
        level.Fire(at + MathUtil.Normalized(enemy.transform.forward + enemy.transform.right * side) * 1.2f, at, snake);
        level.StepUntil(() => part == null || part._destroyed, $"the snake bites {code}", 30);
        return (level, enemy);
    }

    [Theory]
    [InlineData("X-BODY")]
    [InlineData("X-HEAD")]
    public void A_bitten_torso_or_head_kills_the_enemy_once_and_bursts_it(string code)
    {
        var (level, enemy) = Bitten(code);
        using var _ = level;
        // The pieces are collected now, while the enemy can still be asked for its parts; after
        // the burst it is gone.
        var pieces = enemy.Part("X-RTLEG") is { } thigh ? thigh.allBodyPart : Array.Empty<OverlapSolver>();
        level.StepSeconds(0.5f);
        Assert.Equal(1, level.Flow.enemiesKilled);
        Assert.True(enemy == null, "the enemy is gone");
        Assert.All(pieces, p => Assert.True(p == null || p.transform.parent == null, "every piece burst off"));
        // Two more seconds let a late second kill show up in the count.
        level.StepSeconds(2f);
        Assert.Equal(1, level.Flow.enemiesKilled);
    }

    [Fact]
    public void A_bitten_thigh_takes_the_leg_below_and_leaves_the_enemy_hopping()
    {
        // The "X-R" thigh hangs on the figure's L side: bitten from there.
        var (level, enemy) = Bitten("X-RTLEG", side: -3f);
        using var _ = level;
        level.Step();
        Assert.Equal(EnemyStates.isRightJumping, enemy.enemyState);
        Assert.False(enemy.Part("X-RMLEG").GetComponent<Collider>()!.enabled);
        Assert.Equal(0, level.Flow.enemiesKilled);
    }
}
