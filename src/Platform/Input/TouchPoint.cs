/*
 * Pairs a finger's id with a position, copied whole on assignment.
 */
using System.Numerics;

namespace Railshot.Platform.Input;

public struct TouchPoint
{
    public int FingerId;
    public Vector2 Position;
}
