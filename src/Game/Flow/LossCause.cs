namespace Railshot.Game.Flow;

/// <summary>The one line the lose screen gives the player for what ended the level.</summary>
public static class LossCause
{
    public const string HostageCaught = "The hostage was caught!";
    public const string HostageShot = "You shot the hostage!";
    public const string Hit = "You were hit!";
    public const string OutOfShots = "Out of shots!";

    /// <summary>The player's line for a reason given to <see cref="GameManager.Lose"/>.</summary>
    public static string For(string reason) => reason switch
    {
        "an enemy reached the hostage" => HostageCaught,
        "the hostage was shot" => HostageShot,
        _ => Hit,
    };
}
