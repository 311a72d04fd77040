/*
 * Stages of a touch; a default value reads as Began.
 */
using System.Numerics;

namespace Railshot.Platform.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}
