/*
 * Checks that the gallery's ten shots run down with a weapon that fires for as long as the pointer
 * is held. One test holds the stream on the sky and expects a loss, and the other lets the bot
 * play with three seeds and expects the chest. Both choose the weapon through the preferences
 * handed to the level host, then enter the final round.
 */
using Railshot.Game.Bot;
using Railshot.Game.Tests.Support;
using Railshot.Game.Weapons;
using Railshot.Platform.Rendering;

namespace Railshot.Game.Tests.Final;

/// <summary>The stream weapon fires while held: the gallery must still charge it, or a round never ends.</summary>
public sealed class MinigunGalleryTests
{
    private const int MinigunIndex = 8;

    [Fact]
    public void A_stream_held_off_target_is_charged_and_the_gallery_ends_in_a_loss()
    {
        using var level = new LevelHost(prefs: s => s.SetInt(SaveKeys.GunIndex, MinigunIndex));
        var round = level.EnterFinalRound();
        Assert.IsType<Minigun>(EngineObject.FindObjectOfType<Gun>());
        var cam = Camera.main!;
        // Up into the sky, over every target.
        var sky = cam.WorldToScreenPoint(cam.transform.position + cam.transform.forward * 20f + MathUtil.Up * 9f);
        level.Host.Input.PointerDown(sky.X, sky.Y);
        level.Step(3);
        // Three frames of holding have charged one of the ten shots.
        Assert.Equal(9, round.ammo);
        level.StepUntil(() => round.ended, "the held stream spent the ten shots", 60 * 10);
        Assert.Equal(0, round.ammo);
        Assert.False(round.won);
        // Counts what the weapon fired, not what the gallery charged, so it passes ten.
        Assert.True(Gun.ShotsFired > 10, "the stream kept firing while held");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_bot_holding_the_minigun_takes_the_gallery_and_the_chest(int seed)
    {
        var bot = new AutoPlayer(levels: 1);
        using var level = new LevelHost(seed: seed, prefs: s => s.SetInt(SaveKeys.GunIndex, MinigunIndex));
        var round = level.EnterFinalRound();
        level.Engine.Input.Source = bot;

        level.Host.StepUntil(() => bot.Done, maxFrames: 60 * 60);

        Assert.True(bot.Done, $"the gallery did not end: score {round.finalScore}, ammo {round.ammo}");
        var record = Assert.Single(bot.Records);
        Assert.True(record.ChestWon, $"no chest: final score {record.FinalScore}, ammo {round.ammo}");
        // At most 9, so at least one shot was charged on the way to the chest.
        Assert.InRange(round.ammo, 0, 9);
    }
}
