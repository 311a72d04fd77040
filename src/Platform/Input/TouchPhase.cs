/*
 * Names a touch's stages; a default value reads as Began.
 */
using System.Numerics;

namespace Railshot.Platform.Input;

internal enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}
