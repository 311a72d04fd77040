using Railshot.Game.Bot;
using Railshot.Game.Enemies;
using Railshot.Game.Tests.Support;
using Railshot.Platform.Rendering;

namespace Railshot.Game.Tests.Bot;

/// <summary>The novice and casual bots know only what is drawn: what is hidden or out of view is not theirs to shoot.</summary>
public sealed class HumanEyesTests
{
    [Fact]
    public void The_eyes_see_runners_in_the_open_but_not_one_behind_a_wall_or_one_out_of_view()
    {
        using var level = new LevelHost();
        level.PressStart();
        var cam = Camera.main!;
        var flow = level.Flow;
        var runners = flow.groupTargets1;
        Assert.Equal(3, runners.Length);
        var seen = new HumanEyes().Look(cam, flow).Select(s => s.Key).ToList();
        Assert.All(runners, r => Assert.Contains(r, seen));

        // A wall halfway to the first runner hides it; the second is moved off to the side of the view.
        var torso = runners[0].GetComponentsInChildren<MeshSplit>().First(s => s.name == MeshSplit.Body).transform.position;
        var wall = PrimitiveMeshes.CreatePrimitive(PrimitiveType.Cube);
        wall.transform.position = Vector3.Lerp(cam.transform.position, torso, 0.6f);
        wall.transform.localScale = new Vector3(0.8f, 5f, 0.2f);
        runners[1].transform.position = cam.transform.position + cam.transform.right * 14f + cam.transform.forward * 4f - new Vector3(0f, 1.7f, 0f);
        seen = new HumanEyes().Look(cam, flow).Select(s => s.Key).ToList();
        Assert.DoesNotContain(runners[0], seen);
        Assert.DoesNotContain(runners[1], seen);
        Assert.Contains(runners[2], seen);
    }

    [Fact]
    public void Playing_level_1_the_novice_never_clicks_within_40_px_of_the_hostage_even_beside_its_runner()
    {
        var bot = new AutoPlayer(1, BotSkill.Novice, seed: 5, oneTry: true);
        using var level = new LevelHost(bot, "1");
        var hand = bot.Hand!;
        Rect? hostage = null;
        int seenPresses = 0, checkedPresses = 0;
        bool moved = false, travelled = false;
        level.Host.AfterFrame += () =>
        {
            // Once the camera stands at the hostage stage, its runners stand still and the hostage a step beside the
            // first of them: most shots at it would come near.
            travelled |= level.Flow.level == 1 && level.Flow.isMoving;
            if (!moved && travelled && !level.Flow.isMoving && level.Flow.groupTargets2 is [{ } first, ..] && level.Flow.hostageG2 is { } h2)
            {
                foreach (var e in level.Flow.groupTargets2) e.normalSpeed = e.jumpingSpeed = e.CrawlingSpeed = 0f;
                h2.transform.position = first.transform.position + new Vector3(1.2f, 0f, 0f);
                moved = true;
            }
            // A press goes down as the next frame samples its input, before anything moves: this frame's picture.
            for (; seenPresses < hand.Presses.Count; seenPresses++)
            {
                if (hostage is not { } r) continue;
                Assert.False(HumanHand.NearHostage(hand.Presses[seenPresses].Point, [r], HumanHand.HostageKeepOutPx),
                    $"a click at {hand.Presses[seenPresses].Point} lands within 40 px of the hostage at {r}");
                checkedPresses++;
            }
            hostage = null;
            var h = EngineObject.FindObjectOfType<Hostage>();
            if (h != null && Camera.main is { } cam && Railshot.Game.Flow.ThreatView.ScreenRect(cam, h.GetComponentsInChildren<MeshRenderer>(), out var rect))
                hostage = rect;
        };
        level.Host.StepUntil(() => bot.Done, 60 * 120);
        Assert.True(moved, "the hostage stage was never reached");
        Assert.True(checkedPresses > 10, $"only {checkedPresses} clicks with the hostage on screen");
        Assert.True(hand.HeldBack > 0, $"no click was ever held back for the hostage: {checkedPresses} checked, {hand.Presses.Count} presses, {string.Join(",", bot.Records.Select(r => r.Result + r.LoseReason + r.StageReached))} {level.Flow.level}");
        Assert.Equal(0, level.Engine.ExceptionCount);
    }
}
