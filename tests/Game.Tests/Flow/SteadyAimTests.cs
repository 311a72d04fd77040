using Railshot.Game.Tests.Support;
using Railshot.Platform.Rendering;
using Xunit.Abstractions;

namespace Railshot.Game.Tests.Flow;

/// <summary>The aim holds still during a fight, so a pointer that does not move keeps its target.</summary>
public sealed class SteadyAimTests(ITestOutputHelper output)
{
    [Fact]
    public void A_point_of_the_fight_stays_under_a_still_pointer_from_tap_to_tap_while_enemies_run_and_fall()
    {
        using var level = new LevelHost();
        level.PressStart();
        var flow = level.Flow;
        // The start screen's moment: the camera has framed the stage.
        level.StepSeconds(1.5f);
        var cam = Camera.main!;
        float worst = 0f;
        for (int i = 0; i < 4; i++)
        {
            // Where a runner stands now, as the player taps on it: half a second later the same spot of the
            // street is still under the pointer, though one of the group has fallen in between.
            var runner = flow.groupTargets1.First(e => e != null);
            var spot = runner.transform.position;
            var before = cam.WorldToScreenPoint(spot);
            if (i == 1) level.ReportKill(runner);
            level.StepSeconds(0.5f);
            var after = cam.WorldToScreenPoint(spot);
            float slide = Vector2.Distance(new Vector2(before.X, before.Y), new Vector2(after.X, after.Y));
            output.WriteLine($"tap {i}: {slide:0.0} px");
            worst = MathF.Max(worst, slide);
            if (flow.isDead || flow.level != 0) break;
        }
        output.WriteLine($"worst slide in half a second: {worst:0.0} px");
        Assert.True(worst < 4f, $"the street slid {worst:0.0} px under a still pointer");
    }
}
