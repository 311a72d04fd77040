/*
 * Carries the command line's choices as init-only values; a null string or number means nothing
 * was given, which leaves the default to the code that reads it.
 */
namespace Railshot.App;

/// <summary>What the command line asked for.</summary>
public sealed partial record RunOptions
{
    public string Command { get; init; } = "play";
    public string? Level { get; init; }
    public string? DataDir { get; init; }
    public bool ResetProgress { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// When null, WindowMode uses 60 if a Screenshot is set.
    /// </summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Autoplay { get; init; }
    public int Levels { get; init; } = 1;
    public string? Report { get; init; }
    public int? Gun { get; init; }
    public int Seed { get; init; }
    public bool Help { get; init; }
    public bool Version { get; init; }
    public bool Demo { get; init; }
    public bool NoBatching { get; init; }
    public bool Watch { get; init; }
}
