/*
 * Carries one finger's id and position into an InputFrame's Touches.
 */
using System.Numerics;

namespace Railshot.Platform.Input;

internal struct TouchPoint
{
    public int FingerId;
    public Vector2 Position;
}
