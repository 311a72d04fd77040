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

    public void LevelStarted()
    {
        Kills = 0;
        LoseReason = null;
        MeterFills = 0;
        Rockets = 0;
    }
}
