/*
 * Destroys limb parts, or passes a probe through a leg trigger, and follows what becomes of the
 * pieces and of the enemy's gait. Each test gets a running enemy from Combat.RunningLevel, sets
 * health to zero or moves the probe, and then steps the level. The leg tests tie the hop state to
 * the figure itself: HipOf finds the hip a part hangs on, and LiftedHip measures which foot is
 * really held up.
 */
using Railshot.Game.Enemies;
using Railshot.Game.Tests.Support;
using Railshot.Platform.Physics;
using Railshot.Platform.Rendering;

namespace Railshot.Game.Tests.Combat;

/// <summary>Limbs come off the way the figure shows them: what hangs below goes too, and the enemy hops on the leg it kept.</summary>
public sealed class LimbTests
{
    /// <summary>
    /// Searches inactive children too; a missing or doubled name throws.
    /// </summary>
    private static Transform Joint(Enemy enemy, string name) =>
        enemy.GetComponentsInChildren<Transform>(true).Single(t => t.name == name);

    /// <summary>
    /// The torso's list can hold empty entries, which are skipped. A piece has to be fetched before
    /// its part is destroyed, as it may be gone afterwards.
    /// </summary>
    private static OverlapSolver Piece(Enemy enemy, string code) =>
        enemy.Part("X-BODY").allBodyPart.Single(p => p != null && p.name == code);

    /// <summary>The hip whose leg the hop holds up: over a hop its ankle stays well above the other one.</summary>
    private static string LiftedHip(LevelHost level, Enemy enemy)
    {
        level.StepSeconds(0.4f);
        // Sums rather than single readings, because both ankles move during a hop. Sums of 15 and
        // 9 over 30 steps, for example, give a mean gap of 0.2, above the 0.1 required, and the
        // higher side is the lifted one.
        float right = 0f, left = 0f;
        for (int i = 0; i < 30; i++)
        {
            level.Step();
            right += Joint(enemy, "R_Ankle").position.Y;
            left += Joint(enemy, "L_Ankle").position.Y;
        }
        Assert.True(MathF.Abs(right - left) / 30f > 0.1f, "one foot is held up");
        return right > left ? "R_Hip" : "L_Hip";
    }

    private static string HipOf(Transform t)
    {
        // Starts at the parent, so a hip passed in is not its own answer, and stops at the nearest
        // hip above.
        for (var p = t.parent; p != null; p = p.parent)
            if (p.name.EndsWith("_Hip", StringComparison.Ordinal)) return p.name;
        throw new Xunit.Sdk.XunitException($"{t.name} hangs on no hip");
    }

    /// <summary>
    /// Each row is the part to destroy, then the parts that hang below it and must go too.
    /// </summary>
    public static TheoryData<string, string[]> Limbs => new()
    {
        { "X-RTLEG", new[] { "X-RMLEG", "X-RFOOT" } },
        { "X-LTLEG", new[] { "X-LMLEG", "X-LFOOT" } },
        { "X-RMLEG", new[] { "X-RFOOT" } },
        { "X-RARM", new[] { "X-RFHAND", "X-RHAND" } },
        { "X-LFHAND", new[] { "X-LHAND" } },
    };

    [Theory]
    [MemberData(nameof(Limbs))]
    public void The_parts_below_a_destroyed_limb_part_go_with_it_and_every_piece_falls(string code, string[] below)
    {
        using var level = Combat.RunningLevel(out var enemy, 0.3f);
        var part = enemy.Part(code);
        // The destroyed part comes first, so it is held to the same falling checks as those below
        // it.
        var pieces = below.Prepend(code).Select(c => Piece(enemy, c)).ToArray();
        var heights = pieces.Select(p => p.transform.position.Y).ToArray();
        part.health = 0f;
        level.Step();

        foreach (var c in below)
        {
            var lower = enemy.Part(c);
            Assert.False(lower.GetComponent<MeshRenderer>()!.enabled, $"{c} is hidden");
            Assert.False(lower.GetComponent<Collider>()!.enabled, $"{c} no longer stops shots");
            Assert.True(lower._destroyed, $"{c} went with {code}");
        }
        level.StepSeconds(0.5f);
        for (int i = 0; i < pieces.Length; i++)
        {
            // Passes for a piece that has already been removed as well as for one that is loose;
            // the height check below allows the same.
            Assert.True(pieces[i] == null || pieces[i].transform.parent == null, $"{pieces[i]?.name} came off");
            Assert.True(pieces[i] == null || pieces[i].transform.position.Y < heights[i] - 0.2f, $"{pieces[i]?.name} falls");
        }
        Assert.Equal(0, level.Flow.enemiesKilled);
        Assert.True(enemy != null && enemy.gameObject.activeInHierarchy, "a limb is no kill");
    }

    [Theory]
    [InlineData("X-RTLEG", EnemyStates.isRightJumping)]
    [InlineData("X-RFOOT", EnemyStates.isRightJumping)]
    [InlineData("X-LTLEG", EnemyStates.isLeftJumping)]
    [InlineData("X-LMLEG", EnemyStates.isLeftJumping)]
    public void A_lost_leg_is_the_one_held_up_and_the_enemy_hops_on_the_other(string code, EnemyStates hop)
    {
        using var level = Combat.RunningLevel(out var enemy, 0.3f);
        var part = enemy.Part(code);
        // Read while the part still hangs on the figure, to be compared with the hip measured
        // after the loss.
        string lostHip = HipOf(part.transform);
        part.health = 0f;
        level.Step();
        Assert.Equal(hop, enemy.enemyState);
        Assert.Equal(lostHip, LiftedHip(level, enemy));
    }

    [Theory]
    [InlineData("RightLeg", EnemyStates.isLeftJumping)]
    [InlineData("LeftLeg", EnemyStates.isRightJumping)]
    public void Six_bullets_through_a_leg_trigger_lift_that_leg(string tag, EnemyStates hop)
    {
        using var level = Combat.RunningLevel(out var enemy, 0.3f);
        var trigger = enemy.GetComponentsInChildren<AnimationTrigger>(true).Single(t => t.CompareTag(tag));
        var probe = new GameObject("Probe");
        // Kinematic and without gravity, the probe stays wherever the loop puts it.
        var body = probe.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        probe.AddComponent<SphereCollider>();
        probe.transform.localScale = new Vector3(0.1f, 0.1f, 0.1f);
        var away = new Vector3(0f, -50f, 0f);
        for (int hit = 1; hit <= 6; hit++)
        {
            // Checked before every hit, so five hits must leave the enemy running and only the
            // sixth may change its state.
            Assert.Equal(EnemyStates.isRunning, enemy.enemyState);
            // Set again for each hit, so a change made to the tag during the last one does not
            // carry over.
            probe.tag = "Bullet";
            probe.transform.position = trigger.transform.position;
            level.Step(2);
            // Moving the probe 50 units down for two steps ends the contact, so the next visit
            // counts as a new hit.
            probe.transform.position = away;
            level.Step(2);
        }
        Assert.Equal(hop, enemy.enemyState);
        Assert.Equal(tag == "RightLeg", enemy.rightLegOFF);
        Assert.Equal(tag == "LeftLeg", enemy.leftLegOFF);
        // The trigger hangs on the leg that its hits lift, and that leg's own thigh, destroyed, gives the same hop.
        string hip = HipOf(trigger.transform);
        Assert.Equal(hip, LiftedHip(level, enemy));
        // Trigger tags and part codes name opposite sides: the trigger tagged RightLeg gives
        // isLeftJumping, so the thigh on its hip must be X-LTLEG, whose loss gives that same hop.
        var thigh = new[] { "X-RTLEG", "X-LTLEG" }.Single(c => HipOf(enemy.Part(c).transform) == hip);
        Assert.Equal(hop, thigh == "X-RTLEG" ? EnemyStates.isRightJumping : EnemyStates.isLeftJumping);
    }

    [Fact]
    public void The_head_crack_shell_falls_with_the_destroyed_head_and_goes()
    {
        using var level = Combat.RunningLevel(out var enemy, 0.3f);
        enemy.WithoutHeadshotZone();
        // At a brisk run the body is gone from under its falling shell (a slow one catches it on the shoulders).
        enemy.normalSpeed = 2.4f;
        var head = enemy.Part("X-HEAD");
        var shell = head.Masks[0];
        // A health of 1 only cracks the head; the shell has to be showing before it can come
        // loose.
        head.health = 1f;
        level.Step();
        Assert.True(shell.GetComponent<Collider>()!.enabled, "the cracked head shows its shell");
        head.health = 0f;
        level.Step();
        float y = shell.transform.position.Y;
        Assert.Null(shell.transform.parent);
        Assert.False(shell.GetComponent<Rigidbody>()!.isKinematic);
        level.StepSeconds(0.5f);
        Assert.True(shell.transform.position.Y < y - 0.3f, "the shell falls");
        // With the half second above this makes 1.8 s since the head was destroyed, by when the
        // shell must be gone.
        level.StepSeconds(1.3f);
        Assert.True(shell == null, "the shell goes with the other loose pieces");
    }
}
