/*
 * Fills an InputFrame from the window library's polled state. The mouse is read first, then
 * touches, which can override button 0 and the pointer, then quick clicks, the wheel and the keys.
 * Sample only adds to Touches and KeysHeld, so entries already in the frame stay there. The key
 * table is built once and shared, while each instance has its own QuickClicks.
 */
using RL = Raylib_cs;

namespace Railshot.Platform.Input;

/// <summary>
/// The window's mouse, touch and keyboard. The first touch counts as the primary button; positions are
/// flipped so (0, 0) is the bottom-left of the window.
/// </summary>
internal sealed class RaylibInputSource : IInputSource
{
    private static readonly (KeyCode Ours, RL.KeyboardKey Theirs)[] Keys = BuildKeys();

    private readonly QuickClicks _quickClicks = new();

    private static (KeyCode, RL.KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, RL.KeyboardKey)>
        {
            (KeyCode.Escape, RL.KeyboardKey.Escape), (KeyCode.Space, RL.KeyboardKey.Space), (KeyCode.Return, RL.KeyboardKey.Enter),
            (KeyCode.Backspace, RL.KeyboardKey.Backspace), (KeyCode.Tab, RL.KeyboardKey.Tab),
            (KeyCode.LeftArrow, RL.KeyboardKey.Left), (KeyCode.RightArrow, RL.KeyboardKey.Right),
            (KeyCode.UpArrow, RL.KeyboardKey.Up), (KeyCode.DownArrow, RL.KeyboardKey.Down),
            (KeyCode.LeftShift, RL.KeyboardKey.LeftShift), (KeyCode.LeftControl, RL.KeyboardKey.LeftControl),
        };
        // Adding the same offset on both sides needs both enums to number these ranges without
        // gaps: i = 3 pairs A + 3 with A + 3.
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, RL.KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, RL.KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, RL.KeyboardKey.F1 + i));
        return list.ToArray();
    }

    public void Sample(InputFrame frame, int screenWidth, int screenHeight)
    {
        var mouse = RL.Raylib.GetMousePosition();
        frame.Buttons[0] = RL.Raylib.IsMouseButtonDown(RL.MouseButton.Left);
        frame.Buttons[1] = RL.Raylib.IsMouseButtonDown(RL.MouseButton.Right);
        frame.Buttons[2] = RL.Raylib.IsMouseButtonDown(RL.MouseButton.Middle);
        // The library's y grows downward: at height 720, y = 700 becomes 20.
        frame.PointerPosition = new Vector2(mouse.X, screenHeight - mouse.Y);
        int touches = RL.Raylib.GetTouchPointCount();
        for (int i = 0; i < touches; i++)
        {
            var p = RL.Raylib.GetTouchPosition(i);
            var ours = new Vector2(p.X, screenHeight - p.Y);
            frame.Touches.Add(new TouchPoint { FingerId = RL.Raylib.GetTouchPointId(i), Position = ours });
            // Runs after the mouse was read, so the first touch wins over its position and left
            // button.
            if (i == 0)
            {
                frame.Buttons[0] = true;
                frame.PointerPosition = ours;
            }
        }
        _quickClicks.Apply(frame, screenHeight);
        frame.Scroll = RL.Raylib.GetMouseWheelMove();
        foreach (var (ours, theirs) in Keys)
            if (RL.Raylib.IsKeyDown(theirs)) frame.KeysHeld.Add(ours);
    }
}
