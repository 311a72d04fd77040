/*
 * Fills a GamepadFrame from values set by calls made between samples. Held buttons last until
 * Release, while taps sit in a separate set that Sample empties, so tapping a held button does not
 * release it.
 */
namespace Railshot.Platform.Input;

/// <summary>A gamepad played from a script: sticks and buttons stay as set; <see cref="Press"/> holds a button for one frame.</summary>
public sealed class ScriptedGamepad : IGamepadSource
{
    private readonly HashSet<GamepadButton> _held = new();
    private readonly HashSet<GamepadButton> _taps = new();

    internal bool Connected { get; set; } = true;
    public Vector2 LeftStick { get; set; }
    public Vector2 RightStick { get; set; }

    internal void Hold(GamepadButton b) => _held.Add(b);

    internal void Release(GamepadButton b) => _held.Remove(b);

    public void Press(GamepadButton b) => _taps.Add(b);

    public void Sample(GamepadFrame pad)
    {
        pad.Connected = Connected;
        // Leaves the other fields of the frame untouched, and skips the clearing below, so a tap
        // made while disconnected waits for the first connected sample.
        if (!Connected) return;
        pad.LeftStick = LeftStick;
        pad.RightStick = RightStick;
        bool On(GamepadButton b) => _held.Contains(b) || _taps.Contains(b);
        pad.A = On(GamepadButton.A);
        pad.B = On(GamepadButton.B);
        pad.Start = On(GamepadButton.Start);
        pad.Up = On(GamepadButton.Up);
        pad.Down = On(GamepadButton.Down);
        pad.Left = On(GamepadButton.Left);
        pad.Right = On(GamepadButton.Right);
        pad.RightTrigger = On(GamepadButton.RightTrigger) ? 1f : 0f;
        _taps.Clear();
    }
}
