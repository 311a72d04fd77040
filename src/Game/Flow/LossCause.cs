namespace Railshot.Game.Flow;

/// <summary>The one line the lose screen gives the player for what ended the level: it names what struck.</summary>
public static class LossCause
{
    public const string HostageCaught = "The hostage was caught";
    public const string HostageShot = "You shot the hostage";
    public const string Runner = "A runner reached you";
    public const string Bomb = "A bomb hit you";
    public const string OutOfShots = "Out of shots!";

    /// <summary>The lines a lost level can show, in the order the difficulty table lists them.</summary>
    public static readonly IReadOnlyList<string> Lines = [Runner, Bomb, HostageCaught, HostageShot];

    /// <summary>The player's line for a reason given to <see cref="GameManager.Lose"/>.</summary>
    public static string For(string reason) => reason switch
    {
        "an enemy reached the hostage" => HostageCaught,
        "the hostage was shot" => HostageShot,
        "a bomb reached the player" => Bomb,
        _ => Runner,
    };
}
