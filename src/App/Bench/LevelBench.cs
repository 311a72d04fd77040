using System.Diagnostics;
using Railshot.Game.Flow;
using Railshot.Platform.Core;
using Railshot.Platform.Host;
using Railshot.Platform.Physics;
using Railshot.Platform.Rendering;
using Railshot.Platform.Storage;

namespace Railshot.App.Bench;

/// <summary>
/// Levels played headless by the bot from the start button to their result screens, timing every frame and
/// counting what it allocates, with the draw calls a window would make. The frame cost is the game's own
/// work (input, physics, behaviours, motion, the draw walk); the window's GPU time is not in it, and the
/// bot's own time and allocations are taken out.
/// </summary>
public static class LevelBench
{
    /// <summary>
    /// One stage's frames: "fight" (bursts included), "fightSteady" (its frames with no burst: no body came loose
    /// in the frame or the next), "ride", "gallery", ...
    /// </summary>
    public sealed record StageFigures(
        string Stage, int Frames, double P50Ms, double P99Ms, double MaxMs,
        double MedianBytesPerFrame, double MeanBytesPerFrame, int FramesAllocating)
    {
        /// <summary>Frames of the stage in which a collection ran, and the longest pause one of them had.</summary>
        public int FramesCollecting { get; init; }
        public double WorstPauseMs { get; init; }
    }

    public sealed record Result(
        string Scene, string Outcome, int Frames, double P50Ms, double P99Ms, double MaxMs,
        double MedianBytesPerFrame, double MedianDrawWalkBytesPerFrame, double MeanBytesPerFrame, int Gen0, int Gen1, int Gen2, int MaxDrawCalls)
    {
        public List<StageFigures> Stages { get; init; } = new();
        public int PeakBodies { get; init; }
        /// <summary>The slowest frame from two frames before a level switch (the load asked for, the scene prepared) to two frames into the next level (its first upload).</summary>
        public double WorstLevelChangeMs { get; init; }
        /// <summary>The slowest frame that is not behind the loading screen.</summary>
        public double WorstPlayingFrameMs { get; init; }
        public int LevelsPlayed { get; init; }
        public double BotMsPerFrame { get; init; }
        /// <summary>Managed heap and working set when each level began (MB), for the growth figure.</summary>
        public List<double> HeapMbAtLevel { get; init; } = new();
        public List<double> WorkingSetMbAtLevel { get; init; } = new();
        public double LaunchToFirstFrameMs { get; init; }
        public double PeakWorkingSetMb { get; init; }
        /// <summary>The five slowest frames outside the loading screen: "frame N (scene, stage): ms".</summary>
        public List<string> SlowestFrames { get; init; } = new();
        /// <summary>The longest collection pause in a frame outside the loading screen, and how many such frames collected.</summary>
        public double WorstCollectionPauseMs { get; init; }
        public int FramesCollecting { get; init; }
    }

    /// <summary>Frames a level gets before it counts as unfinished.</summary>
    private const int FrameCap = 60 * 240;

    private struct Frame
    {
        public double Ms;
        public long Bytes;
        public string Stage;
        public bool Burst;
        public bool Change;
        public string Scene;
        public int Gcs;
        public int Gen;
        public double PauseMs;
        public long WalkBytes;
    }

    /// <summary>
    /// The frames of a run in chunks below the large-object size: one growing array would be copied into ever larger
    /// blocks of the large-object heap mid-run, and those blocks set off the full collections the bench is there to see.
    /// </summary>
    private sealed class FrameLog
    {
        private const int ChunkSize = 1024;
        private readonly List<Frame[]> _chunks = new(64);

        public int Count { get; private set; }

        public Frame this[int i]
        {
            get => _chunks[i / ChunkSize][i % ChunkSize];
            set => _chunks[i / ChunkSize][i % ChunkSize] = value;
        }

        public void Add(in Frame f)
        {
            if (Count % ChunkSize == 0) _chunks.Add(new Frame[ChunkSize]);
            _chunks[Count / ChunkSize][Count % ChunkSize] = f;
            Count++;
        }

        public List<Frame> ToList()
        {
            var list = new List<Frame>(Count);
            for (int i = 0; i < Count; i++) list.Add(this[i]);
            return list;
        }
    }

    /// <summary>
    /// Plays <paramref name="levels"/> levels starting in <paramref name="scene"/>, or from the loading screen the
    /// way the game opens when <paramref name="scene"/> is null.
    /// </summary>
    public static Result Run(string? scene, int seed, TextWriter stderr, int levels = 1, bool memory = false)
    {
        using var host = new HeadlessHost(seed, new MemoryPrefsStore());
        var session = new GameSession(host.Engine, new RunOptions { Level = scene, Autoplay = true, Seed = seed, Levels = levels });
        if (!session.Start(stderr)) throw new InvalidOperationException($"scene '{scene ?? "(first)"}' did not start");
        var bot = session.Bot!;
        var metered = new MeteredInput(bot);
        host.Engine.Input.Source = metered;
        var renderer = SceneRenderer.Of(host.Engine);
        var world = PhysicsWorld.Of(host.Engine);
        var backend = new CountingRenderBackend();
        int maxDraws = 0, peakBodies = 0, changeLeft = 0;
        double botMs = 0;
        var heap = new List<double>();
        var workingSet = new List<double>();

        var log = new FrameLog();
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        var lastScene = SceneManager.GetActiveScene().name;
        GameManager? lastFlow = null;
        int cap = FrameCap * levels + 600;
        for (int frame = 0; frame < cap && !bot.Done && !host.Engine.QuitRequested; frame++)
        {
            int bodiesBefore = world.BodyCount;
            int gcBefore = GC.CollectionCount(0), gen1Before = GC.CollectionCount(1), gen2Before = GC.CollectionCount(2);
            var pauseBefore = GC.GetTotalPauseDuration();
            long a = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            host.Step();
            long b = GC.GetAllocatedBytesForCurrentThread();
            renderer.Render(host.Engine, backend);
            double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds - metered.LastMs;
            long c = GC.GetAllocatedBytesForCurrentThread();
            botMs += metered.LastMs;
            maxDraws = Math.Max(maxDraws, renderer.DrawCalls);
            peakBodies = Math.Max(peakBodies, world.BodyCount);

            var now = SceneManager.GetActiveScene().name;
            if (now != lastScene)
            {
                // The switch frame and the two after it (the new level's first frames and uploads), and the two
                // before it, where the load was asked for and its scene prepared.
                changeLeft = 3;
                lastScene = now;
                for (int back = Math.Max(0, log.Count - 2); back < log.Count; back++)
                    log[back] = log[back] with { Change = true };
            }
            var flow = EngineObject.FindObjectOfType<GameManager>();
            if (memory && flow != null && !ReferenceEquals(flow, lastFlow))
            {
                heap.Add(GC.GetTotalMemory(false) / 1048576.0);
                workingSet.Add(Environment.WorkingSet / 1048576.0);
            }
            lastFlow = flow;
            // A memory run counts the levels it opens (a lost try the bot restarts is one): the twenty-first ends it.
            if (memory && heap.Count > levels) break;
            log.Add(new Frame
            {
                Ms = ms,
                Bytes = c - a - metered.LastBytes,
                Stage = StageOf(flow),
                Burst = world.BodyCount > bodiesBefore,
                Change = changeLeft-- > 0,
                Scene = now,
                Gcs = GC.CollectionCount(0) - gcBefore,
                Gen = GC.CollectionCount(2) > gen2Before ? 2 : GC.CollectionCount(1) > gen1Before ? 1 : GC.CollectionCount(0) > gcBefore ? 0 : -1,
                PauseMs = (GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds,
                WalkBytes = c - b,
            });
        }
        var frames = log.ToList();
        var walkBytes = frames.Select(f => (double)f.WalkBytes).ToList();
        // A part that breaks in a frame's updates gets its body at the next frame's step: both frames are the burst's.
        for (int i = 0; i + 1 < frames.Count; i++)
            if (frames[i + 1].Burst) frames[i] = frames[i] with { Burst = true };
        var record = bot.Records.Count > 0 ? bot.Records[0] : null;
        string outcome = record is null ? "unfinished" : record.Result;
        var ms0 = frames.Select(f => f.Ms).ToList();
        var bytes0 = frames.Select(f => (double)f.Bytes).ToList();
        return new Result(scene ?? "(first)", outcome, frames.Count, Stats.Median(ms0), Stats.Percentile(ms0, 0.99), ms0.Count == 0 ? 0 : ms0.Max(),
            Stats.Median(bytes0), Stats.Median(walkBytes), bytes0.Count == 0 ? 0 : bytes0.Average(),
            GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2, maxDraws)
        {
            Stages = Figures(frames),
            PeakBodies = peakBodies,
            // The loading screen's own switch (into the first level) is behind its fade: not a level change a player sees.
            WorstLevelChangeMs = frames.Where(f => f.Change && f.Stage != "loading").Select(f => f.Ms).DefaultIfEmpty(0).Max(),
            WorstPlayingFrameMs = frames.Where(f => f.Stage != "loading").Select(f => f.Ms).DefaultIfEmpty(0).Max(),
            LevelsPlayed = memory ? Math.Max(0, heap.Count - 1) : bot.Records.Count,
            BotMsPerFrame = frames.Count == 0 ? 0 : botMs / frames.Count,
            HeapMbAtLevel = heap,
            WorkingSetMbAtLevel = workingSet,
            LaunchToFirstFrameMs = host.Stats.LaunchToFirstFrameMs,
            PeakWorkingSetMb = PeakWorkingSet(),
            WorstCollectionPauseMs = frames.Where(f => f.Stage != "loading").Select(f => f.PauseMs).DefaultIfEmpty(0).Max(),
            FramesCollecting = frames.Count(f => f.Stage != "loading" && f.Gcs > 0),
            SlowestFrames = frames.Select((f, i) => (f, i)).Where(x => x.f.Stage != "loading").OrderByDescending(x => x.f.Ms).Take(5)
                .Select(x => $"frame {x.i} ({x.f.Scene}, {x.f.Stage}{(x.f.Burst ? ", burst" : "")}{(x.f.Gcs > 0 || x.f.Gen >= 0 ? $", gen{Math.Max(0, x.f.Gen)} collection paused {x.f.PauseMs:F1} ms" : "")}): {x.f.Ms:F1} ms").ToList(),
        };
    }

    private static double PeakWorkingSet()
    {
        using var self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64 / 1048576.0;
    }

    private static string StageOf(GameManager? flow)
    {
        if (LoadingHandler.Instance is { } loading && loading != null && loading.isActiveAndEnabled) return "loading";
        if (flow == null) return "other";
        if (!flow.canPlay) return "menu";
        if (flow.levelFinish || flow.isDead) return "result";
        return flow.level switch
        {
            <= 2 => "fight",
            3 => "ride",
            _ => "gallery",
        };
    }

    private static List<StageFigures> Figures(List<Frame> frames)
    {
        var list = new List<StageFigures>();
        foreach (var stage in new[] { "loading", "menu", "fight", "fightSteady", "ride", "gallery", "result" })
        {
            var picked = stage == "fightSteady"
                ? frames.Where(f => f.Stage == "fight" && !f.Burst).ToList()
                : frames.Where(f => f.Stage == stage).ToList();
            if (picked.Count == 0) continue;
            var ms = picked.Select(f => f.Ms).ToList();
            var bytes = picked.Select(f => (double)f.Bytes).ToList();
            list.Add(new StageFigures(stage, picked.Count, Stats.Median(ms), Stats.Percentile(ms, 0.99), ms.Max(),
                Stats.Median(bytes), bytes.Average(), picked.Count(f => f.Bytes > 0))
            {
                FramesCollecting = picked.Count(f => f.Gen >= 0),
                WorstPauseMs = picked.Select(f => f.PauseMs).DefaultIfEmpty(0).Max(),
            });
        }
        return list;
    }
}
