/*
 * Plays levels through LevelHost, forcing the state a test needs and stepping frames until the
 * notice should have appeared or gone. Results are read from the flow, from UIManager.Instance and
 * from components found in the level, so the host must be built before any of them is fetched.
 * Stages count from zero in code and from one in names and messages: flow.level 1 is stage 2.
 */
using Railshot.Game.Enemies;
using Railshot.Game.Tests.Support;
using Railshot.Platform.UI;

namespace Railshot.Game.Tests.Flow;

/// <summary>What level 1 tells a player: why a level was lost, the hostage rule, the gallery's counter, the pause screen.</summary>
public sealed class FightNoticesTests
{
    /// <summary>
    /// HostageCaught and HostageShot are staged in the same stage and blame the same hostage; they
    /// differ in whether the test taps on the hostage or leaves the runners to arrive.
    /// </summary>
    public enum Loss { Runner, HostageCaught, HostageShot, Bomb }

    [Theory]
    [InlineData(Loss.Runner, LossCause.Runner)]
    [InlineData(Loss.HostageCaught, LossCause.HostageCaught)]
    [InlineData(Loss.HostageShot, LossCause.HostageShot)]
    [InlineData(Loss.Bomb, LossCause.Bomb)]
    public void A_loss_names_what_struck_under_YOU_LOST_and_the_view_turns_to_it(Loss how, string cause)
    {
        using var level = new LevelHost();
        level.PressStart();
        var flow = level.Flow;
        var ui = UIManager.Instance!;
        // Nobody shoots: stage 1's runners reach the player, stage 2's the hostage, stage 3's boss throws at the player.
        int stage = how switch { Loss.Runner => 0, Loss.Bomb => 2, _ => 1 };
        // Two waits are needed for each ride: the first sees the new level with movement on, the
        // second sees movement end. Waiting only for the end could succeed before the ride had
        // begun. For Bomb, s takes 0 and 1, which leaves the flow at level 2, stage 3.
        for (int s = 0; s < stage; s++)
        {
            level.ClearStage(s);
            level.StepUntil(() => flow.level == s + 1 && flow.isMoving, $"the ride to stage {s + 2}", 60 * 20);
            level.StepUntil(() => !flow.isMoving, $"stage {s + 2}", 60 * 20);
        }
        // Reporting the others killed leaves the boss as the attacker, which the culprit check
        // below relies on. Entries may already be null, hence the test before isBoss.
        if (how == Loss.Bomb)
            foreach (var e in flow.groupTargets3.Where(e => e != null && !e.isBoss)) level.ReportKill(e);
        if (how == Loss.HostageShot)
        {
            level.Step(10);
            var cam = Railshot.Platform.Rendering.Camera.main!;
            level.TapAt(Railshot.Game.Bot.AutoPlayer.AimFor(cam, flow.hostageG2!.transform.position + new Vector3(0f, 1.2f, 0f)));
        }
        level.StepUntil(() => flow.isDead, "the loss", 60 * 60);
        // The panel gets one more frame after isDead turns true to catch up with the flow.
        level.Step();

        Assert.True(ui.youLose!.activeSelf);
        // The cause line is found by position, so it must stay the panel's first child.
        var line = ui.youLose.transform.GetChild(0).GetComponent<Text>()!;
        Assert.Equal(cause, line.text);
        Assert.True(line.gameObject.activeInHierarchy);
        Assert.Equal(cause, flow.loseCause);
        var culprit = flow.LoseCulprit;
        Assert.NotNull(culprit);
        switch (how)
        {
            case Loss.Runner: Assert.NotNull(culprit!.GetComponent<Enemy>()); break;
            case Loss.Bomb: Assert.True(culprit!.GetComponent<Enemy>() is { isBoss: true }, "the view turns to the bomb's thrower"); break;
            default: Assert.Same(flow.hostageG2!.transform, culprit); break;
        }
        // The death view turns to what struck: a second on, it stands in the view.
        level.StepSeconds(1f);
        Assert.Equal(culprit!.position + new Vector3(0f, 1f, 0f), flow.virtualCamera!.LookAt!.position);
        var v = Railshot.Platform.Rendering.Camera.main!.WorldToViewportPoint(culprit.position + new Vector3(0f, 1f, 0f));
        // Viewport x and y run from 0 to 1 across the view, so the target must lie at least a
        // tenth in from each edge. Z must be positive as well, since a point behind the camera can
        // also project into that range.
        Assert.True(v.Z > 0f && v.X is > 0.1f and < 0.9f && v.Y is > 0.1f and < 0.9f, $"what struck is at {v} of the view");
        Assert.False(ui.headshotx!.activeSelf);
        Assert.Empty(level.All<Emoter>());
        Assert.Equal(0, level.Engine.ExceptionCount);
    }

    [Fact]
    public void The_hostage_hint_shows_once_when_the_hostage_stage_is_reached_and_never_again()
    {
        using var level = new LevelHost();
        level.PressStart();
        // Turned on before the hostage stage because the arrow check further down depends on it.
        level.Single<FightNotices>().markThreats = true;
        var hint = level.Single<FightNotices>().hostageHint!;
        var flow = level.Flow;
        level.Step(30);
        Assert.False(hint.activeSelf, "no hostage in stage 1");
        level.ClearStage(0);
        level.StepUntil(() => hint.activeSelf, "the hint", 60 * 10);
        Assert.Equal(1, flow.level);
        Assert.True(level.Prefs.HasKey(FightNotices.HostageHintKey));
        level.StepSeconds(3.5f);
        Assert.False(hint.activeSelf, "the hint goes after a few seconds");

        // A runner heading for the hostage is marked while it runs (where the level asks for the arrows).
        var threats = level.Single<FightNotices>().threatLayer!.transform;
        Assert.Contains(Enumerable.Range(0, threats.childCount), i => threats.GetChild(i).gameObject.activeSelf);
        Assert.Contains(flow.groupTargets2, e => e != null && FightNotices.HeadsForHostage(e));

        // A stored key stands for a player who has already seen the hint. The 120 frames spent in
        // stage 2 give a wrongly repeated hint time to appear.
        using var again = new LevelHost(prefs: s => s.SetInt(FightNotices.HostageHintKey, 1));
        again.PressStart();
        again.ClearStage(0);
        again.StepUntil(() => again.Flow.level == 1, "stage 2");
        again.Step(120);
        Assert.False(again.Single<FightNotices>().hostageHint!.activeSelf);
    }

    [Fact]
    public void The_gallery_hint_and_its_labelled_counter_show_and_go_before_the_result_panel()
    {
        using var level = new LevelHost();
        var round = level.EnterFinalRound();
        var ui = UIManager.Instance!;
        var notices = level.Single<FightNotices>();
        var hint = notices.galleryHint!;
        level.Step();
        Assert.True(hint.activeSelf);
        Assert.Equal("SHOTS", ui.ammoback!.transform.GetChild(0).GetComponent<Text>()!.text);
        Assert.True(ui.ammoback.activeInHierarchy);

        level.Host.Tap(Screen.width * 0.5f, Screen.height * 0.85f);
        // The hint is checked only once the shot has been charged, which shows as ammo reading 9.
        level.StepUntil(() => round.ammo == 9, "the first shot charged", 60);
        level.Step();
        Assert.False(hint.activeSelf, "the first shot ends the hint");

        // Emptying the ammo and setting waiter ends the round without firing the remaining shots,
        // so the result must name OutOfShots as its cause.
        round.ammo = 0;
        round.waiter = true;
        level.StepUntil(() => ui.winUI!.activeSelf, "the result panel", 120);
        level.Step();
        Assert.False(ui.ammoback.activeSelf);
        Assert.False(ui.ammotext!.gameObject.activeSelf);
        Assert.False(ui.finalWinx!.gameObject.activeSelf);
        Assert.Equal(LossCause.OutOfShots, notices.resultCause!.text);
    }

    [Fact]
    public void Losing_focus_pauses_behind_the_overlay_until_RESUME()
    {
        using var level = new LevelHost();
        level.PressStart();
        level.Step(10);
        var overlay = level.Single<PauseOverlay>();
        var pause = overlay.panel!;
        Assert.False(pause.activeSelf);

        // Focus is lost and regained with a frame after each change, so each is seen. The overlay
        // must still be up afterwards: regaining focus doesn't resume the game, the button does.
        level.Engine.Focused = false;
        level.Step();
        level.Engine.Focused = true;
        level.Step();
        Assert.True(pause.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        float dolly = level.Flow.virtualCamera!.Dolly!.PathPosition;
        var enemy = level.Flow.groupTargets1[0];
        var at = enemy.transform.position;
        // With the time scale at 0, sixty frames must leave the enemy exactly where it was.
        level.Step(60);
        Assert.Equal(at, enemy.transform.position);

        level.TapWidget(overlay.buttons!.transform.GetChild(0).gameObject);
        Assert.False(pause.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        level.Step(30);
        Assert.NotEqual(at, enemy.transform.position);
        // The path position was read during the pause. After thirty running frames the enemy has
        // moved but the camera hasn't, so resuming has not started a ride.
        Assert.Equal(dolly, level.Flow.virtualCamera.Dolly.PathPosition);
    }

    [Fact]
    public void An_empty_rocket_ring_and_a_shot_during_the_reload_answer_the_tap()
    {
        using var level = new LevelHost();
        // Making a frame as long as the fixed step keeps frames and physics steps in line, so the
        // short gap between the two taps is the same on each run.
        level.Host.FrameTime = Time.fixedDeltaTime;
        level.PressStart();
        level.Step(10);
        var cues = level.Single<ControlCues>();
        var ring = UIManager.Instance!.rewardsButton!.gameObject;
        var home = ring.GetComponent<Railshot.Platform.UI.RectTransform>()!.anchoredPosition;
        // ShotsFired is static and may not start at zero, so later checks compare against this
        // count.
        int shots = Railshot.Game.Weapons.Gun.ShotsFired;

        level.TapWidget(ring);
        Assert.Equal(1, cues.NotReadyCues);
        // The refused tap displaces the ring; half a second later it must be back exactly at home,
        // and no shot may have been fired.
        Assert.NotEqual(home, ring.GetComponent<Railshot.Platform.UI.RectTransform>()!.anchoredPosition);
        Assert.Equal(shots, Railshot.Game.Weapons.Gun.ShotsFired);
        level.StepSeconds(0.5f);
        Assert.Equal(home, ring.GetComponent<Railshot.Platform.UI.RectTransform>()!.anchoredPosition);

        // Two taps at once: the second comes while the weapon reloads.
        var cam = Railshot.Platform.Rendering.Camera.main!;
        // A point 20 units straight ahead of the camera, turned into screen coordinates for the
        // taps.
        var s = cam.WorldToScreenPoint(cam.transform.position + cam.transform.forward * 20f);
        level.Host.Tap(s.X, s.Y);
        level.Step(2);
        level.Host.Tap(s.X, s.Y);
        level.Step();
        Assert.Equal(shots + 1, Railshot.Game.Weapons.Gun.ShotsFired);
        Assert.Equal(1, cues.RefusedCues);
        Assert.True(cues.refusedMark!.activeSelf);
        level.StepSeconds(0.4f);
        Assert.False(cues.refusedMark.activeSelf);
    }

    [Fact]
    public void The_first_target_of_the_gallery_comes_up_within_a_second()
    {
        using var level = new LevelHost();
        var flow = level.Flow;
        // Level and path position are set together, before the start, so that the camera stands
        // where level 3 expects it and only the last advance to the gallery remains.
        flow.level = 3;
        flow.virtualCamera!.Dolly!.PathPosition = flow.pathLocation[3];
        level.PressStart();
        level.StepUntil(() => flow.level == 4, "the gallery");
        var round = level.Round;
        int frames = 0;
        // The limit of 600 frames turns a target that never rises into a failed assertion instead
        // of an endless loop.
        while (!round.round1[1].activeInHierarchy && frames < 600)
        {
            level.Step();
            frames++;
        }
        // The lower bound of 1 also fails a target that was already up when the gallery was
        // reached.
        Assert.InRange(frames, 1, 60);
    }
}
