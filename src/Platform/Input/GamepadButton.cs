/*
 * Names the inputs a scripted gamepad can hold or tap, the trigger included, which then reads 1 or
 * 0.
 */
namespace Railshot.Platform.Input;

public enum GamepadButton
{
    A,
    B,
    Start,
    Up,
    Down,
    Left,
    Right,
    RightTrigger,
}
