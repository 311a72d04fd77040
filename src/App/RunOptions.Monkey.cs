namespace Railshot.App;

public sealed partial record RunOptions
{
    /// <summary>Random input across every screen (--monkey), seeded by --seed.</summary>
    public bool Monkey { get; init; }
}

/// <summary>The --monkey flag: how it goes with the others, and what its run adds to the report.</summary>
internal static class MonkeyOptions
{
    public static string? Check(RunOptions o) => o.Monkey && o.Autoplay ? "--monkey and --autoplay cannot be used together; the monkey lets the bot play in turns" : null;
}
