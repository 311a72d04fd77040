using System.Numerics;

namespace Railshot.Platform.Input;

/// <summary>What an input source reports for one frame. Positions are pixels, (0, 0) bottom-left, y up.</summary>
public sealed class InputFrame
{
    /// <summary>Mouse buttons held: 0 primary, 1 secondary, 2 middle.</summary>
    public readonly bool[] Buttons = new bool[3];

    /// <summary>
    /// A whole press and release of the button came since the last sample while <see cref="Buttons"/>
    /// shows it up: the press is played as held for this frame (a touchpad tap, a quick click in a slow frame).
    /// </summary>
    internal readonly bool[] Clicked = new bool[3];

    public Vector2 PointerPosition;

    internal readonly HashSet<KeyCode> KeysHeld = new();

    /// <summary>Fingers on the screen this frame.</summary>
    internal readonly List<TouchPoint> Touches = new();

    internal float Scroll;

    public void Clear()
    {
        Array.Clear(Buttons);
        Array.Clear(Clicked);
        KeysHeld.Clear();
        Touches.Clear();
        Scroll = 0;
    }
}
