/*
 * Turns one flag at a time into a changed copy of the options record, then judges the flags
 * together. TryParse answers false for a flag it does not know and leaves the options as they
 * were. Check needs the finished record, since flags may come in any order; it returns its
 * complaint, while a bad value throws ArgumentException.
 */
using System.Globalization;
using Railshot.Platform.Rendering;

namespace Railshot.App;

/// <summary>The command line's settings, ads and recording flags.</summary>
internal static class PlayerOptions
{
    /// <summary>
    /// The value delegate is called only for flags that take one, so --no-ads asks for nothing.
    /// </summary>
    public static bool TryParse(string flag, Func<string> value, ref RunOptions o)
    {
        switch (flag)
        {
            case "--config-dir": o = o with { ConfigDir = value() }; return true;
            case "--no-ads": o = o with { NoAds = true }; return true;
            case "--record": o = o with { Record = value() }; return true;
            case "--replay": o = o with { Replay = value() }; return true;
            // Setting Autoplay too means Check also refuses this flag beside --replay.
            case "--pad-autoplay": o = o with { Autoplay = true, PadAutoplay = true }; return true;
            case "--shadows":
                var q = value();
                if (!ShadowQualities.TryParse(q, out var quality)) throw new ArgumentException($"--shadows takes off, low or high, not '{q}'");
                o = o with { Shadows = quality };
                return true;
            case "--ad-fill-rate":
                var v = value();
                // The negated range also refuses NaN, which fails both comparisons; 0 and 1 pass,
                // 1.5 does not.
                if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float p) || !(p is >= 0f and <= 1f))
                    throw new ArgumentException($"--ad-fill-rate takes a share from 0 to 1, not '{v}'");
                o = o with { AdFillRate = p };
                return true;
            default:
                return false;
        }
    }

    /// <summary>A mistake in how the flags go together, or null.</summary>
    public static string? Check(RunOptions o)
    {
        if (o.Record is not null && o.Replay is not null) return "--record and --replay cannot be used together";
        // Level and Gun are tested for null, so gun 0 still counts as given.
        if (o.Replay is not null && (o.Autoplay || o.Monkey || o.Level is not null || o.Gun is not null || o.ResetProgress))
            return "--replay plays the recorded run as it was; leave out --autoplay, --monkey, --level, --gun and --reset-progress";
        return null;
    }
}
