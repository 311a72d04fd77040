/*
 * Drives a scripted gamepad through the engine and checks how its sticks move an on-screen reticle
 * and how its trigger acts as the pointer's main button. Each test sets the state of the pad,
 * steps the host so that the installed input reads it, and then looks at the reticle or the
 * engine's pointer state. Pad and mouse share one pointer, and the tests also check which of them
 * holds it.
 */
using Railshot.Platform.Input;

namespace Railshot.Platform.Tests.Input;

public sealed class GamepadInputTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ScriptedGamepad _pad = new();
    private readonly GamepadInput _input;

    public GamepadInputTests()
    {
        // The mouse is placed and a frame is run before any test starts, so a later mouse move is
        // measured from a settled position.
        _host.Input.MoveTo(100, 100);
        _input = GamepadInput.Install(_host.Engine, _pad);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_held_stick_speeds_the_reticle_up_and_the_right_stick_moves_it_finely()
    {
        _pad.LeftStick = new Vector2(1f, 0f);
        _host.Step();
        float x0 = _input.Reticle.X;
        _host.Step(15);
        float firstQuarter = _input.Reticle.X - x0;
        _host.Step(15);
        // Travel in the second 15 frames alone. At constant speed it would equal the first
        // stretch, so 15 percent more shows acceleration.
        float secondQuarter = _input.Reticle.X - x0 - firstQuarter;
        Assert.True(secondQuarter > firstQuarter * 1.15f, $"no acceleration: {firstQuarter} then {secondQuarter} pixels");
        // Let go, and the next push starts slow again.
        _pad.LeftStick = Vector2.Zero;
        _host.Step();
        _pad.LeftStick = new Vector2(-1f, 0f);
        float before = _input.Reticle.X;
        _host.Step(15);
        Assert.InRange(before - _input.Reticle.X, firstQuarter * 0.9f, firstQuarter * 1.1f);

        _pad.LeftStick = Vector2.Zero;
        _pad.RightStick = new Vector2(0f, 1f);
        float y = _input.Reticle.Y;
        _host.Step(15);
        // The lower bound rules out a reticle that does not move, the upper one a right stick as
        // fast as the left.
        Assert.InRange(_input.Reticle.Y - y, 1f, firstQuarter * 0.4f);
        // Nothing leaves the screen.
        _pad.LeftStick = new Vector2(1f, 1f);
        _host.Step(600);
        Assert.True(_input.Reticle.X < _host.Engine.ScreenWidth && _input.Reticle.Y < _host.Engine.ScreenHeight);
    }

    [Fact]
    public void The_trigger_presses_at_the_reticle_and_moving_the_mouse_hands_the_pointer_back()
    {
        _pad.LeftStick = new Vector2(0f, 1f);
        _host.Step(10);
        _pad.LeftStick = Vector2.Zero;
        var reticle = _input.Reticle;
        Assert.True(_input.ReticleShown);
        _pad.Hold(GamepadButton.RightTrigger);
        _host.Step();
        var state = _host.Engine.Input;
        // The press edge is read after a single step, and the pointer must sit exactly where the
        // reticle was left.
        Assert.Equal((true, reticle), (state.RawDown(0), state.PointerPosition));
        _host.Step(5);
        Assert.True(state.RawHeld(0), "holding the trigger holds the press");
        _pad.Release(GamepadButton.RightTrigger);
        _host.Step();
        Assert.True(state.RawUp(0));

        _host.Input.MoveTo(300, 400);
        _host.Step();
        Assert.False(_input.ReticleShown);
        Assert.Equal(new Vector2(300, 400), state.PointerPosition);

        // With the pad disconnected, a pushed stick must not bring the reticle back.
        _pad.Connected = false;
        _pad.LeftStick = new Vector2(1f, 0f);
        _host.Step(5);
        Assert.False(_input.ReticleShown);
    }
}
