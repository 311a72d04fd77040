/*
 * Holds one finger's id, position, movement and phase as plain values.
 */
using System.Numerics;

namespace Railshot.Platform.Input;

public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
}
