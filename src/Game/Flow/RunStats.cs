namespace Railshot.Game.Flow;

/// <summary>What happened in the current run, for the bot's report: kills, and why a level was lost.</summary>
public sealed class RunStats
{
    public static RunStats Current => Engine.Current.Service(static _ => new RunStats());

    public int Kills;

    /// <summary>Why the running level was lost (the first reason given), or null.</summary>
    public string? LoseReason;

    public void LevelStarted()
    {
        Kills = 0;
        LoseReason = null;
    }
}
