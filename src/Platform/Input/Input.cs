using System.Numerics;
using Railshot.Platform.Core;

namespace Railshot.Platform.Input;

/// <summary>
/// Pointer, keys and axes of the current frame. Pixel positions have (0, 0) at the bottom-left
/// and y growing upward. Button 0 is the primary pointer (left mouse button or first touch).
/// </summary>
public static class Input
{
    /// <summary>Pixels of pointer travel that make one unit of the "Mouse X" / "Mouse Y" axes.</summary>
    internal const float PixelsPerAxisUnit = 10f;

    private static InputState S => Engine.Current.Input;

    public static Vector3 mousePosition => new(S.PointerPosition.X, S.PointerPosition.Y, 0f);

    public static bool GetMouseButtonDown(int button) => S.Down(button);

    public static bool GetMouseButton(int button) => S.Held(button);

    public static bool GetMouseButtonUp(int button) => S.Up(button);

    public static bool GetButtonDown(string name) => IsFire(name) && S.Down(0);

    private static bool IsFire(string name) => name == "Fire1";

    /// <summary>"Mouse X" and "Mouse Y" are pointer travel this frame; "Horizontal" and "Vertical" are the arrow keys.</summary>
    public static float GetAxisRaw(string name) => name switch
    {
        "Mouse X" => S.PointerDelta.X / PixelsPerAxisUnit,
        "Mouse Y" => S.PointerDelta.Y / PixelsPerAxisUnit,
        "Horizontal" => (S.KeyHeld(KeyCode.RightArrow) || S.KeyHeld(KeyCode.D) ? 1f : 0f) - (S.KeyHeld(KeyCode.LeftArrow) || S.KeyHeld(KeyCode.A) ? 1f : 0f),
        "Vertical" => (S.KeyHeld(KeyCode.UpArrow) || S.KeyHeld(KeyCode.W) ? 1f : 0f) - (S.KeyHeld(KeyCode.DownArrow) || S.KeyHeld(KeyCode.S) ? 1f : 0f),
        "Mouse ScrollWheel" => S.Scroll,
        _ => 0f,
    };

    public static bool GetKeyDown(KeyCode key) => S.KeyDown(key);

    /// <summary>Takes this frame's press of <paramref name="key"/> (see <see cref="InputState.UseKeyDown"/>).</summary>
    internal static void UseKeyDown(KeyCode key) => S.UseKeyDown(key);

    internal static bool GetKey(KeyCode key) => S.KeyHeld(key);
}
