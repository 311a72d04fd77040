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
        Assert.Empty(level.All<Outlinex>());

        level.ClearStage(0);
        level.StepUntil(() => watch.Outlined > 0, "a runner outlined on its way to the hostage", 60 * 10);
        var flow = level.Flow;
        var runner = flow.groupTargets2.First(e => e != null && FightNotices.HeadsForHostage(e));
        var outline = runner.GetComponent<Outlinex>()!;
        Assert.True(outline.enabled);
        Assert.Equal(Outlinex.Mode.OutlineAll, outline.OutlineMode);
        Assert.Equal(DepthTest.Always, outline.FillMaterial!.GetFloat("_ZTest"));
        Assert.All(outline.Renderers, r => Assert.Same(outline.FillMaterial, r.sharedMaterials[^1]));
        // Runners of the other stages, and ones after the player, stay plain.
        Assert.All(level.All<Outlinex>(), o => Assert.Contains(o.GetComponent<Enemy>(), flow.groupTargets2));

        runner.canKill = true;
        level.Step(2);
        Assert.False(outline.enabled);
        Assert.All(outline.Renderers, r => Assert.DoesNotContain(outline.FillMaterial, r.sharedMaterials));
        Assert.Equal(0, level.Engine.ExceptionCount);
    }
}
