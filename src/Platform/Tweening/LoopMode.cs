using Railshot.Platform.UI;

namespace Railshot.Platform.Tweening;

public enum LoopMode
{
    /// <summary>Each pass starts again from the start value.</summary>
    Restart,
    /// <summary>Passes alternate forward and back.</summary>
    Yoyo,
}
