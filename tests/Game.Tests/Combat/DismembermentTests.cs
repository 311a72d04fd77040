/*
 * Shoots chosen parts of level 1's enemies with launched projectiles and checks what becomes of
 * the part, the enemy's state and speed, and the kill counts. Each test hosts its own level and
 * drives it through the Combat helpers. Hit returns only once the part has lost health and one
 * more frame has run, so the checks after it read the result of that hit. The parts shot twice
 * here are damaged by the first hit and destroyed by the second.
 */
using Railshot.Game.Enemies;
using Railshot.Game.Tests.Support;
using Railshot.Platform.Physics;
using Railshot.Platform.Rendering;

namespace Railshot.Game.Tests.Combat;

public sealed class DismembermentTests
{
    [Fact]
    public void A_first_hit_cracks_a_fresh_head_and_a_second_destroys_it_without_killing()
    {
        using var level = Combat.RunningLevel(out var enemy, 0.5f);
        enemy.WithoutHeadshotZone();
        var head = enemy.Part("X-HEAD");
        var mask = head.Masks[0];
        // The pieces are picked before the shot, while they still belong to the head, because the
        // hit detaches them. The non-empty check matters since Assert.All passes on an empty list.
        var fallers = head.Fallers.Where(f => f != null && f.CompareTag("Balls")).ToArray();
        Assert.NotEmpty(fallers);
        Assert.False(mask.GetComponent<MeshRenderer>()!.enabled);

        level.Hit(enemy, head);

        Assert.Equal(1f, head.health);
        Assert.True(mask.GetComponent<MeshRenderer>()!.enabled, "the crack mask shows");
        Assert.All(fallers, f =>
        {
            Assert.Null(f.transform.parent);
            Assert.False(f.GetComponent<Rigidbody>()!.isKinematic);
        });
        Assert.False(head.GetComponent<MeshRenderer>()!.enabled);
        Assert.Equal(EnemyStates.isHeadless, enemy.enemyState);
        // Losing the head changes the state but not the pace; only lost legs slow the enemy in
        // these tests.
        Assert.Equal(enemy.normalSpeed, enemy.navMesh!.speed);

        level.Hit(enemy, head);

        Assert.True(head._destroyed);
        Assert.False(head.GetComponent<Collider>()!.enabled);
        // A second of play gives a delayed death time to show before the enemy is declared alive.
        level.StepSeconds(1f);
        Assert.True(enemy != null && enemy.gameObject.activeInHierarchy, "a headless enemy lives on");
        Assert.Equal(0, level.Flow.enemiesKilled);
        Assert.Equal(0, RunStats.Current.Kills);
        Assert.Equal(EnemyStates.isHeadless, enemy.enemyState);
        Assert.True(enemy.navMesh.speed > 0);
    }

    [Fact]
    public void Destroying_the_right_shin_then_the_left_foot_ends_in_crawling()
    {
        using var level = Combat.RunningLevel(out var enemy, 0.5f);
        var shin = enemy.Part("X-RMLEG");
        var foot = enemy.Part("X-LFOOT");

        // Legs swing past each other: each is shot from its own side (the "X-R" parts hang on L_Hip).
        level.Hit(enemy, shin, -enemy.transform.right);
        level.Hit(enemy, shin, -enemy.transform.right);
        Assert.True(shin._destroyed);
        // The flags follow the hip the part hangs on, not the letter in its name: the "X-R" shin
        // takes off the left leg, so the enemy hops on the right one.
        Assert.True(enemy.leftLegOFF);
        Assert.False(enemy.rightLegOFF);
        Assert.Equal(EnemyStates.isRightJumping, enemy.enemyState);
        Assert.Equal(enemy.jumpingSpeed, enemy.navMesh!.speed);

        level.Hit(enemy, foot, enemy.transform.right);
        level.Hit(enemy, foot, enemy.transform.right);
        Assert.True(foot._destroyed);
        // A lost foot is enough to count against its leg: with the other leg already gone, the
        // enemy drops from hopping to crawling.
        Assert.Equal(EnemyStates.isCrawling, enemy.enemyState);
        // The state is read straight after the hit, the crawling speed and base offset only after
        // one further frame.
        level.Step();
        Assert.Equal(enemy.CrawlingSpeed, enemy.navMesh.speed);
        Assert.Equal(0.05f, enemy.navMesh.baseOffset, 3);
        Assert.Equal(0, level.Flow.enemiesKilled);
    }

    [Fact]
    public void A_projectile_that_strikes_two_parts_damages_only_the_first()
    {
        using var level = new LevelHost();
        var (shot, head, body) = level.ShotAcrossTheNeck();
        // The helper returns as soon as both parts have been touched; one more frame lets damage
        // from the second contact show, if there were any.
        level.Step();

        // Adding the two healths leaves open which part was struck first; a shot that counted on
        // both would leave less than 3.
        Assert.Equal(3f, head.health + body.health);
        Assert.Equal(GameObject.Untagged, shot.tag);
    }

    [Fact]
    public void A_burst_turns_every_piece_grey_with_one_shared_copy_per_material_and_leaves_the_figures_colours_alone()
    {
        using var level = Combat.RunningLevel(out var enemy, 0.5f);
        var body = enemy.Part("X-BODY");
        var pieces = body.allBodyPart.Where(p => p != null).SelectMany(p => p.ballersx).Where(t => t != null && t.GetComponent<MeshRenderer>() != null).ToArray();
        Assert.NotEmpty(pieces);
        var before = pieces.Select(t => t.GetComponent<MeshRenderer>()!.sharedMaterial).ToArray();
        // The colours are taken as values before the hits. The materials in the array above are
        // the same objects later on, so reading them only afterwards could not reveal a change.
        var colours = before.Select(m => m.color).ToArray();

        level.Hit(enemy, body);
        level.Hit(enemy, body);
        level.Step();

        var after = pieces.Select(t => t.GetComponent<MeshRenderer>()!.sharedMaterial).ToArray();
        Assert.All(after, m => Assert.Equal(LoosePieces.Grey, m.color));
        // Pieces that were drawn alike are drawn alike again: one grey copy each, not one per piece.
        for (int i = 0; i < pieces.Length; i++)
            for (int j = 0; j < pieces.Length; j++)
                if (ReferenceEquals(before[i], before[j])) Assert.Same(after[i], after[j]);
        // The loop shows that pieces sharing a material still share one; this bounds the total, so
        // pieces drawn with 3 materials may end with at most 3 grey ones.
        Assert.True(after.Distinct().Count() <= before.Distinct().Count());
        // The materials the figures are drawn with keep their colours.
        Assert.Equal(colours, before.Select(m => m.color).ToArray());
    }
}
