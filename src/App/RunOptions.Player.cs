/*
 * Adds the config folder, ad, recording, replay and pad options to RunOptions, all off or null by
 * default.
 */
namespace Railshot.App;

public sealed partial record RunOptions
{
    public string? ConfigDir { get; init; }
    public bool NoAds { get; init; }
    public float? AdFillRate { get; init; }
    public string? Record { get; init; }
    public string? Replay { get; init; }
    public bool PadAutoplay { get; init; }
}
