namespace Railshot.App;

public sealed partial record RunOptions
{
    /// <summary>The bot's skill (--skill): novice, casual or expert; for `difficulty`, the one skill to measure.</summary>
    public string? Skill { get; init; }

    /// <summary>`difficulty`: tries per level and skill (--tries).</summary>
    public int Tries { get; init; } = 20;

    /// <summary>`difficulty`: child processes at once (--jobs); 0 picks from the machine's cores.</summary>
    public int Jobs { get; init; }

    /// <summary>The bot stops at the end of its first try, won or lost (the difficulty runs).</summary>
    public bool OneTry { get; init; }
}
