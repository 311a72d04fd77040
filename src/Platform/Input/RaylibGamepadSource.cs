using RL = Raylib_cs;

namespace Railshot.Platform.Input;

/// <summary>The window's first gamepad, in the layout of a common console pad.</summary>
internal sealed class RaylibGamepadSource : IGamepadSource
{
    private const int Pad = 0;

    public void Sample(GamepadFrame pad)
    {
        pad.Connected = RL.Raylib.IsGamepadAvailable(Pad);
        if (!pad.Connected) return;
        // The library's sticks grow downward; ours grow up, as pixels do.
        pad.LeftStick = new Vector2(Axis(RL.GamepadAxis.LeftX), -Axis(RL.GamepadAxis.LeftY));
        pad.RightStick = new Vector2(Axis(RL.GamepadAxis.RightX), -Axis(RL.GamepadAxis.RightY));
        // A trigger rests at -1 and is fully in at 1.
        float trigger = (Axis(RL.GamepadAxis.RightTrigger) + 1f) * 0.5f;
        pad.RightTrigger = Down(RL.GamepadButton.RightTrigger2) ? 1f : Math.Clamp(trigger, 0f, 1f);
        pad.A = Down(RL.GamepadButton.RightFaceDown);
        pad.B = Down(RL.GamepadButton.RightFaceRight);
        pad.Start = Down(RL.GamepadButton.MiddleRight);
        pad.Up = Down(RL.GamepadButton.LeftFaceUp);
        pad.Down = Down(RL.GamepadButton.LeftFaceDown);
        pad.Left = Down(RL.GamepadButton.LeftFaceLeft);
        pad.Right = Down(RL.GamepadButton.LeftFaceRight);
    }

    private static float Axis(RL.GamepadAxis a) => RL.Raylib.GetGamepadAxisMovement(Pad, a);

    private static bool Down(RL.GamepadButton b) => RL.Raylib.IsGamepadButtonDown(Pad, b);
}
