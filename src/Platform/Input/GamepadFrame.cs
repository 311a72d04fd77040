/*
 * Holds one gamepad sample in a reusable object: GamepadInput copies it to the previous frame's,
 * clears it, then has the source fill it, so button presses show as differences.
 */
namespace Railshot.Platform.Input;

/// <summary>One gamepad's state for a frame. Sticks run -1..1 with y up; the trigger 0..1.</summary>
public sealed class GamepadFrame
{
    public bool Connected;
    public Vector2 LeftStick;
    public Vector2 RightStick;
    public float RightTrigger;
    public bool A;
    internal bool B;
    internal bool Start;
    internal bool Up;
    internal bool Down;
    internal bool Left;
    internal bool Right;

    /// <summary>
    /// A disconnected ScriptedGamepad sets only Connected, so stale input would survive without
    /// this.
    /// </summary>
    internal void Clear()
    {
        Connected = A = B = Start = Up = Down = Left = Right = false;
        LeftStick = RightStick = Vector2.Zero;
        RightTrigger = 0f;
    }

    /// <summary>
    /// Overwrites all of o's fields; a new field needs adding here and in Clear.
    /// </summary>
    internal void CopyTo(GamepadFrame o)
    {
        o.Connected = Connected; o.LeftStick = LeftStick; o.RightStick = RightStick; o.RightTrigger = RightTrigger;
        o.A = A; o.B = B; o.Start = Start; o.Up = Up; o.Down = Down; o.Left = Left; o.Right = Right;
    }
}
