/*
 * Listens to the music through gains and levels as a level starts, pauses and is lost.
 * MusicCues.Of attaches the cues to an engine, and MusicSystem then reports the current track,
 * each track's gain, the overall level and any sting. Crossfades act on track gains, while pausing
 * and losing lower the overall level and leave the track in place. Start gives most tests a level
 * whose start track has already faded in.
 */
using Railshot.Game.Tests.Support;
using Railshot.Platform.Audio;

namespace Railshot.Game.Tests.Flow;

public sealed class MusicCuesTests
{
    /// <summary>
    /// The host is handed over undisposed, so each caller takes it into a using variable.
    /// </summary>
    private static (LevelHost Level, MusicSystem Music) Start()
    {
        var level = new LevelHost();
        MusicCues.Of(level.Engine);
        level.Step(45);
        return (level, MusicSystem.Of(level.Engine));
    }

    [Fact]
    public void The_start_screen_plays_the_start_track_and_starting_crossfades_into_the_place_in_half_a_second()
    {
        var (level, music) = Start();
        using var _ = level;
        Assert.Equal("menu", music.Current);
        Assert.Equal(1f, music.GainOf("menu"), 3);

        level.PressStart();
        var samples = new List<(float Menu, float Farm)>();
        // 45 frames are three quarters of a second, enough to hold the half-second fade whole with
        // some margin.
        for (int i = 0; i < 45; i++)
        {
            samples.Add((music.GainOf("menu"), music.GainOf("farm")));
            level.Step();
        }
        Assert.Equal("farm", music.Current);
        int began = samples.FindIndex(s => s.Farm > 0f);
        // The old track must reach exactly 0, not just become quiet, for the fade to count as
        // over.
        int ended = samples.FindIndex(s => s.Menu == 0f);
        Assert.True(began >= 0 && ended > began, "the place's track never came in");
        // Half a second at 60 frames a second, give or take a frame.
        Assert.InRange(ended - began, 28, 32);
        for (int i = began; i <= ended; i++)
        {
            var (menu, farm) = samples[i];
            if (i > began)
            {
                Assert.True(farm >= samples[i - 1].Farm, $"frame {i}: the new track dipped");
                Assert.True(menu <= samples[i - 1].Menu, $"frame {i}: the old track rose");
            }
            // An equal-power fade: the loudness holds through the change.
            Assert.InRange(menu * menu + farm * farm, 0.95f, 1.05f);
        }
        Assert.Equal(1f, music.GainOf("farm"), 3);
    }

    [Fact]
    public void The_pause_screen_and_the_lose_view_duck_the_music_and_a_loss_plays_its_sting()
    {
        var (level, music) = Start();
        using var _ = level;
        level.PressStart();
        level.StepSeconds(1f);
        Assert.Equal(1f, music.Level, 3);

        var overlay = level.Single<PauseOverlay>();
        overlay.Pause();
        // Half a second lets the level settle on its ducked value before it is compared.
        level.Step(30);
        Assert.Equal(MusicCues.PauseDuck, music.Level, 3);
        overlay.Resume();
        level.Step(30);
        Assert.Equal(1f, music.Level, 3);

        level.Flow.Lose(level.Flow, "forced");
        level.Step(2);
        Assert.Equal("sting-lose", music.Sting);
        Assert.Equal("farm", music.Current);
        level.Step(20);
        // While the sting plays, the track sits below even half of the lose level.
        Assert.True(music.Level < MusicCues.LoseDuck * 0.5f, $"the music stays up under the sting: {music.Level}");
        // Once the sting has rung out, the place's track stays low under the slow motion.
        level.Host.StepUntil(() => music.Sting is null, 60 * 10);
        level.StepSeconds(0.5f);
        Assert.Equal(MusicCues.LoseDuck, music.Level, 3);
    }

    [Fact]
    public void A_run_without_music_plays_none_and_the_effects_still_sound()
    {
        using var level = new LevelHost();
        var music = MusicSystem.Of(level.Engine);
        // Switched off before the cues are attached, so no track gets the chance to start.
        music.Enabled = false;
        MusicCues.Of(level.Engine);
        level.PressStart();
        level.StepSeconds(1.5f);
        level.Host.Tap(Screen.width / 2f, Screen.height / 2f);
        level.StepSeconds(0.5f);
        Assert.Null(music.Current);
        Assert.Equal(0f, music.Level);
        // The tap fires the weapon, and the recorder's count shows that effects don't depend on
        // the music switch.
        Assert.True(AudioSystem.Of(level.Engine).Recorder!.PlayCount("pistol") > 0);
    }
}
