namespace Railshot.App;

public sealed partial record RunOptions
{
    public string? ConfigDir { get; init; }
    public bool NoAds { get; init; }
    public float? AdFillRate { get; init; }
    public string? Record { get; init; }
    public string? Replay { get; init; }
    public bool PadAutoplay { get; init; }
    /// <summary>--shadows: how this run draws the sun's shadows, leaving the setting as it is.</summary>
    public Railshot.Platform.Rendering.ShadowQuality? Shadows { get; init; }
}
