/*
 * Checks which runs of a level LevelRecorder counts as tries and what it stores about them, with
 * play driven by the AutoPlayer bot or by taps. A try is listed in All once play has begun, and
 * moves on to Closed when it is lost or won. A level that never gets past its start screen, and
 * the playground, must leave All empty.
 */
using Railshot.Game.Bot;
using Railshot.Game.Tests.Support;

namespace Railshot.Game.Tests.Flow;

public sealed class LevelRecorderTests
{
    [Fact]
    public void After_a_loss_the_bot_presses_restart_and_the_lost_try_is_its_own_record_before_the_win()
    {
        var bot = new AutoPlayer(levels: 1);
        using var level = new LevelHost(bot);
        // Waiting for stage 1 puts the forced loss after the first stage, so the first try has
        // progress that must not leak into the second.
        level.StepUntil(() => level.Flow.canPlay && level.Flow.level >= 1, "the fight under way", 60 * 20);
        level.Flow.Lose(level.Flow, "forced");

        level.Host.StepUntil(() => bot.Done, maxFrames: 60 * 240);

        Assert.True(bot.Done, $"the bot never won after restarting: {bot.Current?.Result}, stage {bot.Current?.StageReached}");
        Assert.Equal(new[] { "lost", "won" }, bot.Records.Select(r => r.Result));
        Assert.Equal("forced", bot.Records[0].LoseReason);
        Assert.All(bot.Records, r => Assert.Equal("1", r.Scene));
        // The restart is a fresh try: its counts start again from nothing.
        Assert.InRange(bot.Records[1].Kills, 9, 9);
        Assert.Equal(0, level.Engine.ExceptionCount);
    }

    [Fact]
    public void A_level_played_by_hand_is_recorded_with_its_shots_and_its_loss()
    {
        using var level = new LevelHost();
        var recorder = LevelRecorder.Of(level.Engine);
        level.TapWidget("StartButton");
        level.StepUntil(() => level.Flow.canPlay, "play started");
        level.StepSeconds(1.5f);
        // Shots are accepted as 1 to 3 below, because a tap need not end in a shot.
        for (int i = 0; i < 3; i++)
        {
            level.Host.Tap(Screen.width / 2f, Screen.height / 2f);
            level.StepSeconds(0.6f);
        }
        Assert.Null(recorder.Closed.FirstOrDefault());
        var open = Assert.Single(recorder.All);
        // A running try is already visible in All, marked "unfinished", while Closed is still
        // empty.
        Assert.Equal("unfinished", open.Result);

        level.Flow.Lose(level.Flow, "the hostage was caught");
        // Gives the recorder frames in which to notice the loss and close the try.
        level.Step(2);

        var record = Assert.Single(recorder.Closed);
        Assert.Equal("lost", record.Result);
        Assert.Equal("the hostage was caught", record.LoseReason);
        Assert.InRange(record.Shots, 1, 3);
    }

    [Fact]
    public void A_level_left_on_its_start_screen_is_no_try()
    {
        using var level = new LevelHost();
        var recorder = LevelRecorder.Of(level.Engine);
        level.Step(30);

        Assert.Empty(recorder.All);
    }

    [Fact]
    public void The_playground_is_no_level_try_though_its_flow_plays()
    {
        using var level = new LevelHost("playground");
        var recorder = LevelRecorder.Of(level.Engine);
        // Nothing is tapped here: the playground's flow reaches canPlay without a start button.
        level.StepUntil(() => level.Flow.canPlay, "the playground's flow playing", 60 * 10);
        level.Step(30);

        Assert.Null(recorder.Open);
        Assert.Empty(recorder.All);
    }

    [Fact]
    public void A_level_left_from_its_start_screen_for_another_is_no_try_either()
    {
        using var level = new LevelHost();
        var recorder = LevelRecorder.Of(level.Engine);
        level.Step(10);
        level.Engine.Scenes.LoadNow("2");
        level.Step(10);

        Assert.Empty(recorder.All);
        // Open already points at scene 2 while All is empty, so an open record alone does not make
        // a try.
        Assert.Equal("2", recorder.Open?.Scene);
    }
}
