namespace Railshot.Platform.Rendering;

/// <summary>How the sun's shadows are drawn: not at all, a cheap map with a little softening, or a finer, softer one.</summary>
public enum ShadowQuality
{
    Off,
    Low,
    High,
}

public static class ShadowQualities
{
    /// <summary>The words settings.json and the command line use: "off", "low", "high".</summary>
    public static string Name(ShadowQuality q) => q switch
    {
        ShadowQuality.Off => "off",
        ShadowQuality.Low => "low",
        _ => "high",
    };

    public static bool TryParse(string? word, out ShadowQuality q)
    {
        switch (word?.Trim().ToLowerInvariant())
        {
            case "off": q = ShadowQuality.Off; return true;
            case "low": q = ShadowQuality.Low; return true;
            case "high": q = ShadowQuality.High; return true;
            default: q = ShadowQuality.High; return false;
        }
    }
}
