namespace Railshot.Platform.UI;

public enum ScreenMatchMode
{
    /// <summary>Blend between fitting the width and fitting the height by <see cref="Canvas.matchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
    /// <summary>The whole reference area fits in the window (the default).</summary>
    Expand,
    /// <summary>The reference area covers the window; some of it may be cut off.</summary>
    Shrink,
}
