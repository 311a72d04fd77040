namespace Railshot.Game.Flow;

/// <summary>What happened in the running level, for the run report: kills, the reward meter, and why it was lost.</summary>
public sealed class RunStats
{
    public static RunStats Current => Engine.Current.Service(static _ => new RunStats());

    public int Kills;

    /// <summary>Why the running level was lost (the first reason given), or null.</summary>
    public string? LoseReason;

    /// <summary>Times the reward meter filled.</summary>
    public int MeterFills;

    /// <summary>Reward rockets fired.</summary>
    public int Rockets;

    /// <summary>The running level's hazards by kind: how often each went off (a new map each level, so a record can keep the last).</summary>
    public SortedDictionary<string, int> Hazards { get; private set; } = new(StringComparer.Ordinal);

    private Enemies.FigureLooks? _wardrobe;

    /// <summary>The names of the enemy looks that came to life in the running level (its wardrobe keeps them).</summary>
    public IReadOnlySet<string> Looks => _wardrobe?.TookPart ?? (IReadOnlySet<string>)new HashSet<string>();

    public void LevelStarted()
    {
        // The level's own wardrobe counts: its enemies may come to life before or after this call.
        _wardrobe = Enemies.FigureLooks.Find();
        Kills = 0;
        LoseReason = null;
        MeterFills = 0;
        Rockets = 0;
        Hazards = new SortedDictionary<string, int>(StringComparer.Ordinal);
        Enemies.HazardKinds.CountPresent(this);
    }

    public void HazardPresent(string kind) => Hazards.TryAdd(kind, 0);

    public void HazardWentOff(string kind) => Hazards[kind] = Hazards.GetValueOrDefault(kind) + 1;
}
