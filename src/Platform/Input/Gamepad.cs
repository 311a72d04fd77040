namespace Railshot.Platform.Input;

/// <summary>One gamepad's state for a frame. Sticks run -1..1 with y up; the trigger 0..1.</summary>
public sealed class GamepadFrame
{
    public bool Connected;
    public Vector2 LeftStick;
    public Vector2 RightStick;
    public float RightTrigger;
    public bool A;
    public bool B;
    public bool Start;
    public bool Up;
    public bool Down;
    public bool Left;
    public bool Right;

    public void Clear()
    {
        Connected = A = B = Start = Up = Down = Left = Right = false;
        LeftStick = RightStick = Vector2.Zero;
        RightTrigger = 0f;
    }

    public void CopyTo(GamepadFrame o)
    {
        o.Connected = Connected; o.LeftStick = LeftStick; o.RightStick = RightStick; o.RightTrigger = RightTrigger;
        o.A = A; o.B = B; o.Start = Start; o.Up = Up; o.Down = Down; o.Left = Left; o.Right = Right;
    }
}

/// <summary>Supplies the first gamepad once per frame: the window's, or a script's.</summary>
public interface IGamepadSource
{
    void Sample(GamepadFrame pad);
}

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

/// <summary>A gamepad played from a script: sticks and buttons stay as set; <see cref="Press"/> holds a button for one frame.</summary>
public sealed class ScriptedGamepad : IGamepadSource
{
    private readonly HashSet<GamepadButton> _held = new();
    private readonly HashSet<GamepadButton> _taps = new();

    public bool Connected { get; set; } = true;
    public Vector2 LeftStick { get; set; }
    public Vector2 RightStick { get; set; }

    public void Hold(GamepadButton b) => _held.Add(b);

    public void Release(GamepadButton b) => _held.Remove(b);

    public void Press(GamepadButton b) => _taps.Add(b);

    public void Sample(GamepadFrame pad)
    {
        pad.Connected = Connected;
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
