using System.Diagnostics;
using Railshot.Platform.Host;
using Railshot.Platform.Rendering;
using Railshot.Platform.Storage;

namespace Railshot.App.Bench;

/// <summary>
/// A level played headless by the bot from the start button to its result screen, timing every frame and
/// counting what it allocates, with the draw calls a window would make. The frame cost is the game's own
/// work (input, physics, behaviours, motion, the draw walk); the window's GPU time is not in it.
/// </summary>
public static class LevelBench
{
    public sealed record Result(
        string Scene, string Outcome, int Frames, double P50Ms, double P99Ms, double MaxMs,
        double MedianBytesPerFrame, double MedianDrawWalkBytesPerFrame, double MeanBytesPerFrame, int Gen0, int Gen1, int Gen2, int MaxDrawCalls);

    /// <summary>Frames a level gets before it counts as unfinished.</summary>
    private const int FrameCap = 60 * 240;

    public static Result Run(string scene, int seed, TextWriter stderr)
    {
        using var host = new HeadlessHost(seed, new MemoryPrefsStore());
        var session = new GameSession(host.Engine, new RunOptions { Level = scene, Autoplay = true, Seed = seed });
        if (!session.Start(stderr)) throw new InvalidOperationException($"scene '{scene}' did not start");
        var bot = session.Bot!;
        var renderer = SceneRenderer.Of(host.Engine);
        var backend = new CountingRenderBackend();
        int maxDraws = 0;

        var ms = new List<double>(FrameCap);
        var bytes = new List<double>(FrameCap);
        var walkBytes = new List<double>(FrameCap);
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < FrameCap && !bot.Done && !host.Engine.QuitRequested; frame++)
        {
            long a = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            host.Step();
            long b = GC.GetAllocatedBytesForCurrentThread();
            renderer.Render(host.Engine, backend);
            maxDraws = Math.Max(maxDraws, renderer.DrawCalls);
            ms.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            long c = GC.GetAllocatedBytesForCurrentThread();
            bytes.Add(c - a);
            walkBytes.Add(c - b);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var record = bot.Records.Count > 0 ? bot.Records[0] : null;
        string outcome = record is null ? "unfinished" : record.Result;
        return new Result(scene, outcome, ms.Count, Stats.Median(ms), Stats.Percentile(ms, 0.99), ms.Count == 0 ? 0 : ms.Max(),
            Stats.Median(bytes), Stats.Median(walkBytes), ms.Count == 0 ? 0 : allocated / (double)ms.Count,
            GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2, maxDraws);
    }
}
