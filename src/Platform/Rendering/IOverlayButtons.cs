namespace Railshot.Platform.Rendering;

/// <summary>
/// Controls drawn over the interface that the keyboard and gamepad can move to and press, like the
/// interface's own buttons (an ad card's close control, the settings panel's rows).
/// </summary>
public interface IOverlayButtons
{
    /// <summary>The controls shown now, in pixels (bottom-left origin), in reading order.</summary>
    IEnumerable<Rect> OverlayButtons { get; }

    /// <summary>True while these controls are the only ones a player can reach (a card covers the rest).</summary>
    bool OverlayButtonsModal { get; }
}
