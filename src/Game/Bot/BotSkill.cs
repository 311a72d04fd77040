namespace Railshot.Game.Bot;

/// <summary>
/// How well the bot plays. The expert reads the game from inside and aims exactly; the novice and the casual
/// player know only what the screen shows and act with a person's timing: a reaction to each newly seen
/// target, an aim error in pixels of a 540 x 960 view, a cap on clicks and presses of a person's length.
/// </summary>
public sealed record BotSkill(
    string Name,
    float ReactionMs,
    float ReactionSdMs,
    float AimSigmaPx,
    float ClicksPerSecond,
    float PressMinMs = 60f,
    float PressMaxMs = 90f,
    float HeadsWithinM = 0f)
{
    public static readonly BotSkill Novice = new("novice", 300f, 60f, 10f, 4f);
    // A casual player has learnt that a head shot fells a runner at once, and aims for heads that are near.
    public static readonly BotSkill Casual = new("casual", 220f, 40f, 5f, 6f, HeadsWithinM: 10f);
    public static readonly BotSkill Expert = new("expert", 0f, 0f, 0f, 60f / 17f);

    public static readonly IReadOnlyList<BotSkill> All = [Novice, Casual, Expert];

    /// <summary>Plays by the screen alone, with a person's timing.</summary>
    public bool Human => !ReferenceEquals(this, Expert) && Name != Expert.Name;

    /// <summary>
    /// A target already followed is aimed where it was this long ago: the eye-to-hand delay of a player who
    /// keeps shooting at it, shorter than the reaction to something new.
    /// </summary>
    public float TrackLagMs => ReactionMs / 2f;

    /// <summary>The height of the view the pixel figures are given for.</summary>
    public const float ReferenceHeight = 960f;

    /// <summary>The skill called <paramref name="name"/> (novice, casual, expert), or null.</summary>
    public static BotSkill? Named(string name) => All.FirstOrDefault(s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));

    public override string ToString() => Name;
}
