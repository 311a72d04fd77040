using Railshot.Platform.UI;

namespace Railshot.Platform.Tweening;

/// <summary>What a tween drives.</summary>
public enum TweenKind
{
    /// <summary>World position.</summary>
    Move,
    LocalMove,
    /// <summary>Local scale.</summary>
    Scale,
    /// <summary>World rotation, as Euler degrees.</summary>
    Rotate,
    LocalRotate,
    /// <summary>World position along bounces.</summary>
    Jump,
    /// <summary>Alpha of a fadeable.</summary>
    Fade,
    /// <summary>A float handed to a callback.</summary>
    Value,
}
