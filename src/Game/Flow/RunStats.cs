namespace Railshot.Game.Flow;

/// <summary>What happened in the current run, for the bot's report: kills, and why a level was lost.</summary>
public sealed class RunStats
{
    public static RunStats Current => Engine.Current.Service(static _ => new RunStats());

    public int Kills;

    /// <summary>Why the running level was lost (the first reason given), or null.</summary>
    public string? LoseReason;

    /// <summary>The running level's hazards by kind: how often each went off (a new map each level, so a record can keep the last).</summary>
    public SortedDictionary<string, int> Hazards { get; private set; } = new(StringComparer.Ordinal);

    public void LevelStarted()
    {
        Kills = 0;
        LoseReason = null;
        Hazards = new SortedDictionary<string, int>(StringComparer.Ordinal);
        Enemies.HazardKinds.CountPresent(this);
    }

    public void HazardPresent(string kind) => Hazards.TryAdd(kind, 0);

    public void HazardWentOff(string kind) => Hazards[kind] = Hazards.GetValueOrDefault(kind) + 1;
}
