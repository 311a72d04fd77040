/*
 * Runs whole levels headlessly to check how looks dress the enemy figures. One test covers how
 * looks are handed out and counted, one wears every look of a level on a single enemy before
 * cracking its head and killing it, and one follows part colours over time. Health is set directly
 * rather than by shots, and the level must be stepped before the effect can be read.
 */
using Railshot.Game.Enemies;
using Railshot.Game.Tests.Support;
using Railshot.Platform.Physics;
using Railshot.Platform.Rendering;

namespace Railshot.Game.Tests.Combat;

public sealed class FigureLookTests
{
    /// <summary>
    /// With the prefix CombinedMeshes_ these fourteen codes are the names of the MeshSplit objects
    /// an enemy must keep under every look.
    /// </summary>
    private static readonly string[] Codes =
    {
        "X-BODY", "X-HEAD", "X-RARM", "X-RFHAND", "X-RHAND", "X-LARM", "X-LFHAND", "X-LHAND",
        "X-RTLEG", "X-RMLEG", "X-RFOOT", "X-LTLEG", "X-LMLEG", "X-LFOOT",
    };

    /// <summary>
    /// Slots without a filter or renderer drop out, as do disabled renderers, so the result is what
    /// shows at the moment of the call and must be fetched again after a change.
    /// </summary>
    private static Renderer[] WornRenderers(FigureLook f) =>
        f.slots.Select(s => s.filter?.GetComponent<Renderer>()).OfType<Renderer>().Where(r => r.enabled).ToArray();

    [Fact]
    public void Looks_go_out_in_turn_bosses_take_their_own_and_the_level_counts_the_looks_that_came_to_life()
    {
        using var level = new LevelHost("1");
        var wardrobe = level.Single<FigureLooks>();
        var stage0 = level.Named("Stage0").GetComponentsInChildren<FigureLook>();

        // Comparing whole sequences also fixes the number: Stage0 must have exactly three active
        // figures, wearing looks 0, 1 and 2 in that order.
        Assert.Equal(wardrobe.looks.Take(3).Select(l => l.name), stage0.Select(f => f.wearing));
        // Colours by role: the shirt on the torso and arms, the skin on the head and hands.
        var first = wardrobe.looks[0];
        var enemy = stage0[0].GetComponent<Enemy>()!;
        Assert.Equal(first.shirt, enemy.Part("X-BODY").GetComponent<MeshRenderer>()!.material.color);
        Assert.Equal(first.skin, enemy.Part("X-LHAND").GetComponent<MeshRenderer>()!.material.color);
        // Figures that are still inactive do not count; waking the boss below raises 3 to 4.
        Assert.Equal(3, RunStats.Current.Looks.Count);

        var boss = level.All<Enemy>(includeInactive: true).Single(e => e.isBoss);
        boss.gameObject.SetActive(true);
        level.Step();
        Assert.Equal(wardrobe.bossLooks[0].name, boss.GetComponent<FigureLook>()!.wearing);
        Assert.Contains(WornRenderers(boss.GetComponent<FigureLook>()!), r => r.name == "ShoulderR");
        Assert.Equal(4, RunStats.Current.Looks.Count);

        var named = level.Named("Stage1").GetComponentsInChildren<FigureLook>(true)[0];
        // The name has to be set before activation, because the look is put on as the figure
        // wakes: it is read below with no step between.
        named.look = wardrobe.looks[4].name;
        named.gameObject.SetActive(true);
        Assert.Equal(wardrobe.looks[4].name, named.wearing);
    }

    [Theory]
    [InlineData("1")]
    [InlineData("2")]
    [InlineData("3")]
    [InlineData("4")]
    [InlineData("5")]
    [InlineData("6")]
    [InlineData("7")]
    [InlineData("8")]
    [InlineData("9")]
    [InlineData("10")]
    public void Every_look_of_a_level_keeps_the_body_parts_and_all_it_wears_goes_with_the_kill(string scene)
    {
        using var level = new LevelHost(scene);
        var wardrobe = level.Single<FigureLooks>();
        Assert.True(wardrobe.looks.Count >= 4, $"level {scene} has {wardrobe.looks.Count} looks");
        var enemy = level.Named("Stage0").GetComponentsInChildren<Enemy>()[0];
        var look = enemy.GetComponent<FigureLook>()!;
        var body = enemy.Part("X-BODY");
        // Taken before the loop puts anything on, so a look that adds, removes or switches a
        // collider differs from this list.
        var colliders = enemy.GetComponentsInChildren<Collider>(true).Select(c => (c.name, c.enabled)).ToList();

        foreach (var data in wardrobe.looks.Concat(wardrobe.bossLooks))
        {
            look.Wear(data);
            // Both sides are sorted, so order does not matter but a missing, extra or doubled part
            // fails.
            Assert.Equal(Codes.Select(c => "CombinedMeshes_" + c).Order(), enemy.GetComponentsInChildren<MeshSplit>(true).Select(s => s.name).Order());
            Assert.All(enemy.GetComponentsInChildren<MeshSplit>(true), s => Assert.Equal("Head", s.tag));
            Assert.Equal(colliders, enemy.GetComponentsInChildren<Collider>(true).Select(c => (c.name, c.enabled)).ToList());
            // Everything a look puts on is hidden with the torso's kill.
            var worn = WornRenderers(look);
            Assert.NotEmpty(worn);
            Assert.All(worn, r => Assert.Contains(body.secondParts, p => p == r.gameObject));
            foreach (var s in data.Styles()) Assert.NotNull(look.Style(s));
        }

        enemy.WithoutHeadshotZone();
        // A health of 1 cracks the head without destroying it, which is enough to hide the hair.
        enemy.Part("X-HEAD").health = 1f;
        level.Step();
        var hair = look.slots.Single(s => s.name == "hair").filter!.GetComponent<Renderer>()!;
        Assert.False(hair.enabled, "the crack hides the hair with the head");
        body.health = 0f;
        level.Step();
        Assert.Empty(WornRenderers(look));
        var pieces = enemy.GetComponentsInChildren<OverlapSolver>(true).SelectMany(p => p.ballersx).ToList();
        Assert.All(pieces, p => Assert.Equal(LoosePieces.Grey, p.GetComponent<MeshRenderer>()!.material.color));
        Assert.Equal(0, level.Engine.ExceptionCount);
    }

    [Fact]
    public void A_struck_part_flashes_white_whatever_took_its_health_and_a_dropped_mask_stays_grey()
    {
        using var level = Combat.RunningLevel(out var enemy, 0.3f);
        enemy.WithoutHeadshotZone();
        var arm = enemy.Part("X-RARM");
        var own = arm.GetComponent<MeshRenderer>()!;
        var colour = own.material.color;

        arm.health -= 0.1f;
        level.Step();
        // Channels above 1.5 are brighter than plain white, so a part colour within 0 to 1 cannot
        // pass.
        Assert.True(own.material.color.r > 1.5f && own.material.color.b > 1.5f, $"not flashing: {own.material.color}");
        level.StepSeconds(0.25f);
        Assert.Equal(colour, own.material.color);

        var head = enemy.Part("X-HEAD");
        // The head is cracked first, with a step of its own, so its mask is showing before the
        // head is destroyed.
        head.health = 1f;
        level.Step();
        head.health = 0f;
        level.StepSeconds(0.25f);
        Assert.Equal(LoosePieces.Grey, head.Masks[0].GetComponent<MeshRenderer>()!.material.color);
    }
}
