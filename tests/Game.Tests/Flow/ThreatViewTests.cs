/*
 * Plays a real level and checks what it shows the player: an edge arrow for a runner outside the
 * view, a weapon that fades when it covers a runner, and pointer marks for the reload and the
 * landing. Each test loads its own LevelHost, presses start, moves or kills runners of the first
 * group to set up one situation, then steps frames and reads ThreatView or PointerMarks.
 */
using Railshot.Game.Enemies;
using Railshot.Game.Tests.Support;
using Railshot.Game.Weapons;
using Railshot.Platform.Rendering;
using Railshot.Platform.UI;

namespace Railshot.Game.Tests.Flow;

/// <summary>What a player can read of the fight: a runner from outside the view is flagged, nothing in hand hides one, a click is answered.</summary>
public sealed class ThreatViewTests
{
    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void A_runner_coming_from_outside_the_view_is_flagged_at_its_edge_well_before_it_strikes(float side)
    {
        using var level = new LevelHost();
        var flow = level.Flow;
        var cam = Camera.main!;
        var runner = flow.groupTargets1[0];
        // With the rest of the group gone, a marker can only belong to the runner placed by this
        // test.
        foreach (var other in flow.groupTargets1.Skip(1)) level.ReportKill(other);
        // Off to one side, a little ahead: it runs in at the player from outside the view.
        runner.transform.position = new Vector3(cam.transform.position.X + side * 9f, 0f, cam.transform.position.Z + 3f);
        level.PressStart();
        var view = level.Single<ThreatView>();
        float? flagged = null, struck = null;
        // Stops at the first strike or after 900 frames, 15 seconds at 60 frames a second; a run
        // with no strike then fails the null check on struck.
        for (int i = 0; i < 60 * 15 && struck is null; i++)
        {
            level.Step();
            if (flagged is null && view.EdgeMarkersShown > 0)
            {
                flagged = i / 60f;
                var marker = view.edgeLayer!.transform.Find(ThreatView.EdgeMarkerName)!.GetComponent<RectTransform>()!;
                // Half the screen width in canvas units, because anchoredPosition is not in
                // pixels: 540 px at a scale factor of 2 gives 135.
                float half = Screen.width / 2f / level.Single<Canvas>().scaleFactor;
                Assert.True(side < 0 ? marker.anchoredPosition.X < half : marker.anchoredPosition.X > half, $"the arrow stands at {marker.anchoredPosition}");
            }
            if (runner.canKill || flow.isDead) struck = i / 60f;
        }
        Assert.NotNull(flagged);
        Assert.NotNull(struck);
        Assert.True(struck - flagged >= 1.5f, $"flagged at {flagged:F2} s, struck at {struck:F2} s");
        Assert.Equal(0, view.EdgeMarkersShown);
    }

    [Fact]
    public void The_weapon_fades_while_a_runner_is_behind_it_and_comes_back_when_it_is_gone()
    {
        using var level = new LevelHost();
        level.PressStart();
        level.Step(5);
        var view = level.Single<ThreatView>();
        var gun = EngineObject.FindObjectOfType<Gun>()!;
        var cam = Camera.main!;
        Assert.Equal(1f, view.AlphaOf(gun));

        // A runner stood 4 m out, right behind the weapon's model on screen.
        static bool OnScreen(Vector3 p) => p.Z > 0f && p.X is > 0f and < 540f && p.Y is > 0f and < 960f;
        // Takes the largest mesh centred on the 540 by 960 screen, since one out of sight could
        // not hide a runner.
        var model = gun.GetComponentsInChildren<MeshRenderer>().Where(r => OnScreen(cam.WorldToScreenPoint(r.bounds.center)))
            .OrderByDescending(r => r.bounds.size.Length()).First();
        var s = cam.WorldToScreenPoint(model.bounds.center);
        var behind = cam.ScreenToWorldPoint(new Vector3(s.X, s.Y, 4f));
        var runner = level.Flow.groupTargets1[0];
        // Sets the runner's origin 1.4 below the chosen point, so that its body and not its feet
        // lies behind the model.
        runner.transform.position = new Vector3(behind.X, behind.Y - 1.4f, behind.Z);
        level.Step(20);
        // Exact equality needs the fade to be finished, not just under way, within these 20
        // frames.
        Assert.Equal(view.fadedAlpha, view.AlphaOf(gun));
        Assert.True(model.sharedMaterial.isTransparent);

        foreach (var e in level.Flow.groupTargets1) level.ReportKill(e);
        level.Step(20);
        Assert.Equal(1f, view.AlphaOf(gun));
        Assert.False(model.sharedMaterial.isTransparent);
    }

    [Fact]
    public void After_a_shot_the_pointer_shows_the_reload_and_where_the_shot_landed()
    {
        using var level = new LevelHost();
        level.PressStart();
        var marks = level.Single<PointerMarks>();
        var flow = level.Flow;
        var gun = EngineObject.FindObjectOfType<Gun>()!;
        var torso = flow.groupTargets1[0].GetComponentsInChildren<MeshSplit>().First(p => p.name == MeshSplit.Body).transform.position;
        level.TapAt(Railshot.Game.Bot.AutoPlayer.AimFor(Camera.main!, torso));
        level.Step(2);
        Assert.True(gun.nextFire > 0f);
        Assert.True(marks.CooldownShown, "no reload ring at the pointer");
        level.StepUntil(() => gun.nextFire <= 0f, "the reload", 60);
        // The ring is read one frame after the reload ends, so the marks have had an update that
        // sees the weapon ready.
        level.Step();
        Assert.False(marks.CooldownShown, "the ring stays once the weapon is ready");
        level.StepUntil(() => marks.LandingShown, "the shot's mark", 60);
        level.StepSeconds(marks.landingSeconds + 0.1f);
        Assert.False(marks.LandingShown, "the mark fades");
    }
}
