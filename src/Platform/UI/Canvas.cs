namespace Railshot.Platform.UI;

/// <summary>
/// The root of an interface, laid out against a reference resolution (1080 x 1920) and scaled to the
/// window. Every canvas is drawn over the 3D view; higher <see cref="sortingOrder"/> draws on top.
/// </summary>
public sealed class Canvas : Behaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;

    public int sortingOrder;

    public Vector2 referenceResolution = new(1080f, 1920f);

    public ScreenMatchMode screenMatchMode = ScreenMatchMode.Expand;

    /// <summary>0 fits the width, 1 the height (with <see cref="ScreenMatchMode.MatchWidthOrHeight"/>).</summary>
    public float matchWidthOrHeight = 0.5f;

    internal int Registration;

    /// <summary>Screen pixels per canvas unit for a screen of the given size.</summary>
    internal float ScaleFor(int screenWidth, int screenHeight)
    {
        float sx = screenWidth / MathF.Max(1f, referenceResolution.X);
        float sy = screenHeight / MathF.Max(1f, referenceResolution.Y);
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sx, sy),
            ScreenMatchMode.Shrink => MathF.Max(sx, sy),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), MathUtil.Clamp01(matchWidthOrHeight))),
        };
    }

    /// <summary>Screen pixels per canvas unit for the current window.</summary>
    public float scaleFactor => ScaleFor(Engine.Current.ScreenWidth, Engine.Current.ScreenHeight);

    internal override void SetLive(bool live)
    {
        var ui = UISystem.Current;
        if (live) ui.AddCanvas(this);
        else ui.RemoveCanvas(this);
    }
}
