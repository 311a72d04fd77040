/*
 * Forwards to the current engine's input state; the window host shows or hides the real pointer
 * later, once per loop pass.
 */
using System.Numerics;
using Railshot.Platform.Core;

namespace Railshot.Platform.Input;

/// <summary>Pointer cursor visibility.</summary>
public static class Cursor
{
    public static bool visible
    {
        get => Engine.Current.Input.CursorVisible;
        set => Engine.Current.Input.CursorVisible = value;
    }
}
