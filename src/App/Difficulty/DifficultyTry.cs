using Railshot.Game.Bot;
using Railshot.Game.Flow;
using Railshot.Platform.Host;
using Railshot.Platform.Storage;

namespace Railshot.App.Difficulty;

/// <summary>One try of one level by one skill, from a fresh store, as `--level N` starts it: won, lost (why, where) or unfinished.</summary>
public sealed record DifficultyTry(int Try, int Seed, string Result, string? Cause, int? Stage, double GameSeconds, int Kills = 0, int Shots = 0)
{
    /// <summary>A try that never ends is cut off after four minutes of play.</summary>
    public const int FrameCap = 60 * 240;

    /// <summary>The seed of try <paramref name="index"/> of <paramref name="scene"/>: the same for every skill, so they meet the same game.</summary>
    public static int SeedOf(int baseSeed, string scene, int index)
        => unchecked(baseSeed * 7919 + (int.TryParse(scene, out int n) ? n : scene.Length) * 1009 + index);

    public static DifficultyTry Play(string scene, BotSkill skill, int index, int baseSeed, TextWriter stderr)
    {
        int seed = SeedOf(baseSeed, scene, index);
        using var host = new HeadlessHost(seed, new MemoryPrefsStore());
        var session = new GameSession(host.Engine, new RunOptions { Level = scene, Autoplay = true, Seed = seed, Skill = skill.Name, OneTry = true });
        if (!session.Start(stderr)) throw new InvalidOperationException($"level '{scene}' did not start");
        var bot = session.Bot!;
        host.StepUntil(() => bot.Done, FrameCap);
        var record = LevelRecorder.Of(host.Engine).All.FirstOrDefault();
        double seconds = Math.Round(host.Stats.Frames * host.FrameTime, 1);
        if (record is null) return new DifficultyTry(index, seed, "unfinished", null, null, seconds);
        // Stages are counted from 1, as the level path on screen shows them.
        return record.Result switch
        {
            "won" => new DifficultyTry(index, seed, "won", null, null, seconds, record.Kills, record.Shots),
            "lost" => new DifficultyTry(index, seed, "lost", LossCause.For(record.LoseReason ?? ""), record.StageReached + 1, seconds, record.Kills, record.Shots),
            _ => new DifficultyTry(index, seed, "unfinished", null, record.StageReached + 1, seconds, record.Kills, record.Shots),
        };
    }
}
