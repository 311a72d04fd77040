/*
 * Plays a level and taps or holds the pointer on open ground to check when the gun fires, from
 * which hand and with what side effects. Each test starts from Playing, which makes a frame as
 * long as a physics step, and aims through Press or the same Ahead point. Gun.ShotsFired is a
 * static counter, so tests note its value first and compare differences.
 */
using Railshot.Game.Enemies;
using Railshot.Game.Tests.Support;
using Railshot.Game.Weapons;
using Railshot.Platform.Rendering;

namespace Railshot.Game.Tests.Combat;

public sealed class GunFiringTests
{
    /// <summary>A level in play, one frame per physics step so that steps can be counted.</summary>
    private static LevelHost Playing()
    {
        var level = new LevelHost();
        level.Host.FrameTime = Time.fixedDeltaTime;
        level.PressStart();
        return level;
    }

    /// <summary>Open ground ahead, clear of every widget.</summary>
    private static Vector3 Ahead()
    {
        // The camera is read on each call, so the point stays straight ahead after the camera has
        // travelled.
        var cam = Camera.main!.transform;
        return cam.position + cam.forward * 20f;
    }

    /// <summary>
    /// With hold set the pointer stays down until the caller releases it with PointerUp; otherwise
    /// the tap is complete in itself.
    /// </summary>
    private static void Press(LevelHost level, bool hold = false)
    {
        var s = Camera.main!.WorldToScreenPoint(Ahead());
        if (hold) level.Host.Input.PointerDown(s.X, s.Y);
        else level.Host.Tap(s.X, s.Y);
    }

    [Fact]
    public void Taps_fire_from_the_left_hand_first_and_then_alternate()
    {
        using var level = Playing();
        var gun = level.Gun();
        var round = FinalRound.Instance!;
        var sounds = level.Sounds();
        int shots = Gun.ShotsFired, bangs = sounds.PlayCount(gun.shootSFX!.name);

        var hands = new List<Transform?>();
        var kicks = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            // Cleared before each tap, so the check below proves that this very shot set it.
            round.shooted = false;
            Press(level);
            level.Step();
            Assert.Equal(shots + i + 1, Gun.ShotsFired);
            Assert.True(round.shooted, "a tap tells the final round a shot was fired");
            hands.Add(gun.shootPoint);
            // The kick is read one step after the shot, when the animator has entered its state;
            // Single throws unless exactly one of the two states is playing.
            level.Step();
            kicks.Add(new[] { "ShootLeft", "ShootRight" }.Single(s => gun.anim!.GetCurrentAnimatorStateInfo(0).IsName(s)));
            // Waits out the countdown with 0.1 s to spare, since a tap made while it runs is
            // dropped.
            level.StepSeconds(gun.fireRate + 0.1f);
        }

        var (left, right) = (gun.leftHandShootPoint, gun.rightHandShootPoint);
        Assert.Equal(new[] { left, right, left, right }, hands);
        Assert.Equal(new[] { "ShootLeft", "ShootRight", "ShootLeft", "ShootRight" }, kicks);
        Assert.Equal(bangs + 4, sounds.PlayCount(gun.shootSFX.name));
    }

    [Fact]
    public void The_weapon_holds_fire_while_the_camera_travels_and_fires_again_once_it_stops()
    {
        using var level = Playing();
        level.ClearStage(0);
        level.StepUntil(() => level.Flow.isMoving, "the camera travels to the next stop");
        int shots = Gun.ShotsFired;

        Press(level);
        level.Step(3);
        Assert.Equal(shots, Gun.ShotsFired);

        level.StepUntil(() => !level.Flow.isMoving, "the camera stops", 60 * 20);
        Press(level);
        level.Step();
        // One more shot, not two: the press made during the travel was dropped, not stored.
        Assert.Equal(shots + 1, Gun.ShotsFired);
    }

    [Fact]
    public void A_tap_during_the_countdown_fires_nothing_and_is_not_replayed()
    {
        using var level = Playing();
        var gun = level.Gun();
        int shots = Gun.ShotsFired;

        Press(level);
        level.Step(5);
        Assert.Equal(shots + 1, Gun.ShotsFired);
        // Five steps of 0.02 s use up only 0.1 s of the 0.25 s countdown, so the next tap falls
        // inside it.
        Assert.True(gun.nextFire > 0f);
        Press(level);
        // Longer than the countdown, so a stored tap would have time to fire.
        level.StepSeconds(1f);
        Assert.Equal(shots + 1, Gun.ShotsFired);
        Assert.True(gun.isRightHand, "the next shot is still the right hand's");

        Press(level);
        level.Step();
        Assert.Equal(shots + 2, Gun.ShotsFired);
    }

    [Fact]
    public void Holding_fires_once_each_time_the_countdown_runs_out_silently_from_one_hand()
    {
        using var level = Playing();
        var gun = level.Gun();
        gun.canHOLD = true;
        var muzzle = gun.shootPoint;
        var round = FinalRound.Instance!;
        round.shooted = false;
        var sounds = level.Sounds();
        int bangs = sounds.PlayCount(gun.shootSFX!.name);

        Press(level, hold: true);
        var fired = new List<int>();
        for (int step = 0; step < 100; step++)
        {
            int before = Gun.ShotsFired;
            level.Step();
            if (Gun.ShotsFired > before) fired.Add(step);
        }
        level.Host.Input.PointerUp();
        // Read after the release; the count must still be the same a second later.
        int held = Gun.ShotsFired;
        level.StepSeconds(1f);

        // A shot sets 0.25 s; 13 steps of 0.02 s run it out and the next step fires.
        int interval = (int)MathF.Ceiling(gun.fireRate / Time.fixedDeltaTime) + 1;
        // With a fire rate of 0.25 s the interval is ceil(12.5) + 1 = 14 steps, and the first shot
        // comes on the step right after the press.
        Assert.Equal(0, fired[0]);
        Assert.All(fired.Zip(fired.Skip(1)), p => Assert.Equal(interval, p.Second - p.First));
        // Shots fall on steps 0, 14, 28 and so on up to 98, which is 100 / 14 + 1 = 8. The formula
        // needs 100 not to be a multiple of the interval.
        Assert.Equal(100 / interval + 1, fired.Count);
        Assert.Equal(held, Gun.ShotsFired);
        Assert.Equal(bangs, sounds.PlayCount(gun.shootSFX.name));
        // Unlike taps, held fire leaves the hand flag and the muzzle as they were and does not
        // notify the final round.
        Assert.False(gun.isRightHand);
        Assert.Same(muzzle, gun.shootPoint);
        Assert.False(round.shooted);
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_fires_one_shot()
    {
        using var level = Playing();
        int shots = Gun.ShotsFired;
        var s = Camera.main!.WorldToScreenPoint(Ahead());
        level.Host.Input.QuickClick(s.X, s.Y);
        // Several steps are run so that a second shot from the same click would show up in the
        // count.
        level.Step(3);
        Assert.Equal(shots + 1, Gun.ShotsFired);
    }
}
