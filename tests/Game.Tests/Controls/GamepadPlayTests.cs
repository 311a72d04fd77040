using Railshot.Game.Bot;
using Railshot.Game.Enemies;
using Railshot.Game.Tests.Support;
using Railshot.Game.Weapons;
using Railshot.Platform.Input;
using Railshot.Platform.Rendering;
using Railshot.Platform.UI;

namespace Railshot.Game.Tests.Controls;

public sealed class GamepadPlayTests
{
    /// <summary>
    /// A player with only a gamepad: the d-pad finds the start button and A presses it; then the left stick
    /// sweeps the reticle toward the nearest runner, the right stick settles it, and the trigger fires.
    /// The mouse never moves or presses.
    /// </summary>
    [Fact]
    public void A_scripted_gamepad_clears_the_first_stage_of_level_1()
    {
        var mouse = new ScriptedInput();
        mouse.MoveTo(-50, -50);
        var pad = new ScriptedGamepad();
        using var level = new LevelHost(prefs: s => s.SetInt(SaveKeys.Levelx, 1));
        var input = GamepadInput.Install(level.Engine, pad);
        input.Inner = mouse;
        level.Step(30);

        var start = level.Named("StartButton").GetComponent<RectTransform>()!.ScreenRect;
        pad.Press(GamepadButton.Down);
        level.Step(2);
        Assert.Equal(start.center, input.Focused?.center);
        pad.Press(GamepadButton.A);
        level.Step(3);
        Assert.True(level.Flow.canPlay, "A on the highlighted start button did not start the level");

        int shots = Gun.ShotsFired, cooldown = 0, frames = 0;
        while (level.Flow.level == 0 && frames++ < 60 * 60)
        {
            var target = NearestRunner(level);
            pad.LeftStick = pad.RightStick = Vector2.Zero;
            if (target is { } t)
            {
                var d = t - input.Reticle;
                if (!input.ReticleShown || d.Length() > 40f) pad.LeftStick = Vector2.Normalize(d) * MathF.Min(1f, 0.3f + d.Length() / 200f);
                else if (d.Length() > 6f) pad.RightStick = Vector2.Normalize(d) * MathF.Min(1f, 0.3f + d.Length() / 30f);
                if (input.ReticleShown && d.Length() <= 14f && cooldown <= 0)
                {
                    pad.Press(GamepadButton.RightTrigger);
                    cooldown = 18;
                }
            }
            cooldown--;
            level.Step();
        }
        Assert.True(level.Flow.level >= 1, $"the first stage was not cleared after {frames} frames (dead: {level.Flow.isDead}): {level.Flow.enemiesKilled} of {level.Flow.enemiesCount} killed, {Gun.ShotsFired - shots} shots");
        Assert.True(Gun.ShotsFired > shots);
        Assert.False(level.Flow.isDead);
    }

    /// <summary>Where the bot would tap: the threatening runner's head, led and corrected for the muzzle.</summary>
    private static Vector2? NearestRunner(LevelHost level)
    {
        var cam = Camera.main!;
        if (AutoPlayer.FightTarget(cam, level.Flow) is not { } target) return null;
        var s = cam.WorldToScreenPoint(AutoPlayer.AimFor(cam, target));
        return s.Z <= 0f ? null : new Vector2(s.X, s.Y);
    }
}
