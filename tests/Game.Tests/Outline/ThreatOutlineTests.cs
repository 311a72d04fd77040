/*
 * Checks which objects in a loaded level carry a live outline and when it goes out: enemies
 * running at the hostage, the full treasure chest, and the shop's model of the equipped weapon.
 * Each test builds its own LevelHost, changes the game state through play or directly, steps
 * frames so the components can react, and then reads the Outlinex on the object. The component
 * stays on its object when the outline ends, so one reference serves for the checks before and
 * after.
 */
using Railshot.Game.Enemies;
using Railshot.Game.Flow;
using Railshot.Game.Tests.Support;
using Railshot.Platform.Rendering;

namespace Railshot.Game.Tests.Outline;

public sealed class ThreatOutlineTests
{
    [Fact]
    public void Runners_heading_for_the_hostage_are_outlined_through_scenery_while_they_run_and_not_after()
    {
        using var level = new LevelHost();
        level.PressStart();
        var watch = level.Single<Hostage>().GetComponent<ThreatOutlines>()!;
        level.Step(30);
        Assert.Equal(0, watch.Outlined);
        Assert.DoesNotContain(level.All<Outlinex>(), o => o.GetComponent<Enemy>() != null);

        // With the first group dead the flow moves on to the second, which is why the runner is
        // then looked for in groupTargets2.
        level.ClearStage(0);
        level.StepUntil(() => watch.Outlined > 0, "a runner outlined on its way to the hostage", 60 * 10);
        var flow = level.Flow;
        var runner = flow.groupTargets2.First(e => e != null && FightNotices.HeadsForHostage(e));
        var outline = runner.GetComponent<Outlinex>()!;
        Assert.True(outline.enabled);
        Assert.Equal(Outlinex.Mode.OutlineAll, outline.OutlineMode);
        // DepthTest.Always makes the fill draw even where scenery is nearer to the camera; the
        // material must also come last in each renderer's list.
        Assert.Equal(DepthTest.Always, outline.FillMaterial!.GetFloat("_ZTest"));
        Assert.All(outline.Renderers, r => Assert.Same(outline.FillMaterial, r.sharedMaterials[^1]));
        // Runners of the other stages, and ones after the player, stay plain.
        Assert.All(level.All<Outlinex>().Where(o => o.GetComponent<Enemy>() != null), o => Assert.Contains(o.GetComponent<Enemy>(), flow.groupTargets2));

        // Setting canKill stands for the hit, without a shot. Disabling the component is not
        // enough: a fill material left in sharedMaterials would still be drawn.
        runner.canKill = true;
        level.Step(2);
        Assert.False(outline.enabled);
        Assert.All(outline.Renderers, r => Assert.DoesNotContain(outline.FillMaterial, r.sharedMaterials));
        Assert.Equal(0, level.Engine.ExceptionCount);
    }

    [Fact]
    public void The_full_chest_is_outlined_in_gold_until_it_is_shot_open()
    {
        using var level = new LevelHost();
        var chest = level.Single<FinalRound>().fullTreasure!;
        chest.SetActive(true);
        level.Step(2);
        var outline = chest.GetComponent<Outlinex>()!;
        Assert.True(outline.enabled);
        Assert.Equal(Outlinex.Mode.OutlineVisible, outline.OutlineMode);
        Assert.Equal(new Color(1f, 0.86f, 0.25f, 1f), outline.FillMaterial!.GetColor("_OutlineColor"));

        chest.GetComponent<Treasure>()!.Struck();
        level.Step();
        Assert.False(outline.enabled);
    }

    [Fact]
    public void The_equipped_weapons_model_on_the_shop_stand_is_outlined_and_filmed_again()
    {
        using var level = new LevelHost();
        var stand = level.Single<Railshot.Game.Economy.EquippedCaseOutline>();
        level.Step(3);
        var first = stand.transform.Find("Shop0")!.GetComponent<Outlinex>()!;
        Assert.True(first.enabled);
        // The stand follows the saved gun index, so writing 1 must move the outline from Shop0 to
        // Shop1 without a reload.
        level.Prefs.SetInt(SaveKeys.GunIndex, 1);
        level.Step(3);
        Assert.False(first.enabled);
        Assert.True(stand.transform.Find("Shop1")!.GetComponent<Outlinex>()!.enabled);
        Assert.Equal(0, level.Engine.ExceptionCount);
    }
}
