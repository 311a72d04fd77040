/*
 * Runs the benchmark sections one after another, filling one BenchReport that is written only
 * after the last of them. Run plays two roles: with ChildRun's variable set it serves that single
 * part and returns, otherwise it is the parent, which starts such children for the figures that
 * need a fresh process. Two results carry over between sections: the scene played in the level
 * loop makes the later run warm, and the published program's path is used again for launch times.
 * The helpers print level figures or time a scenario in an engine of their own.
 */
using System.Diagnostics;
using System.Text.Json.Serialization;
using Railshot.Platform.Content;
using Railshot.Platform.Core;
using Railshot.Platform.Host;
using Railshot.Platform.Rendering;

namespace Railshot.App.Bench;

/// <summary>
/// `railshot bench`: the performance figures, each section printed as it finishes: the physics layer against
/// bare Jitter2, the renderer's playground with batching on and off, the levels played by the bot, and the
/// slowest scene load. --report FILE writes them as JSON; --level N benches that level alone.
/// </summary>
public static class BenchCommand
{
    /// <summary>
    /// Used when no --level is given. The first entry is also the scene of the warm run, which
    /// works because the level loop has already played it in this process.
    /// </summary>
    private static readonly string[] DefaultLevels = ["1", "10"];

    /// <summary>
    /// Returns the exit code: 0 at the end, 1 when there is no content folder or a level does not
    /// start, 2 for an unknown --level, and in a child whatever ChildRun.Serve returns. A failed
    /// child process leaves its figures out but does not stop the rest.
    /// </summary>
    public static int Run(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        var content = ContentRoot.Find();
        if (content is null)
        {
            stderr.WriteLine($"railshot: no content folder (with a build.json) found from {Directory.GetCurrentDirectory()}");
            return 1;
        }
        var build = BuildList.Read(new FolderContent(content));
        // Checked before anything is timed, so a mistyped scene name fails at once and not after
        // the audio, publish and physics sections.
        if (options.Level is { } asked && !build.Contains(asked))
        {
            stderr.WriteLine($"railshot: --level '{asked}' is not a scene of build.json; use a scene name: {string.Join(", ", build.All)}");
            return 2;
        }
        // Must come before the first section: a child is started with the same `bench` argument,
        // so without this return it would run the whole bench and start children of its own. An
        // empty variable counts as not set.
        if (Environment.GetEnvironmentVariable(ChildRun.Variable) is { Length: > 0 } part)
            return ChildRun.Serve(part, options, stderr);
        var report = new BenchReport();
        var total = Stopwatch.StartNew();

        stdout.WriteLine("bench: music, synthesised and mixed as the sound device asks ...");
        report.Audio = AudioBench.Run(content, stderr);
        if (report.Audio is not null) AudioBench.Print(stdout, report.Audio);

        stdout.WriteLine("bench: the first level of a fresh process started the README's way (dotnet run --project src/App), headless ...");
        // Null when there is no src/App project beside the content folder or the child fails. The
        // figures come back through a JSON file in the temp folder.
        var cold = ChildRun.Cold(content, stderr);
        report.Cold = cold;
        if (cold is not null)
        {
            stdout.WriteLine($"  {cold.LevelsPlayed} levels from the loading screen in {cold.Frames} frames; launch to first frame {cold.LaunchToFirstFrameMs:F0} ms");
            PrintStages(stdout, cold);
        }

        stdout.WriteLine("bench: the same, published as a release (ReadyToRun, self-contained) and started from its own folder ...");
        // The path is kept for the launch timings further down, so the program is published once.
        // A null here skips both sections.
        var published = ChildRun.Publish(content, stderr);
        var coldPublished = published is null ? null : ChildRun.ColdPublished(published, stderr);
        report.ColdPublished = coldPublished;
        if (coldPublished is not null)
        {
            stdout.WriteLine($"  {coldPublished.LevelsPlayed} levels from the loading screen in {coldPublished.Frames} frames; launch to first frame {coldPublished.LaunchToFirstFrameMs:F0} ms");
            PrintStages(stdout, coldPublished);
        }

        stdout.WriteLine($"bench: physics, {PhysicsBench.DefaultCount} spheres onto the ground ...");
        var p = PhysicsBench.Run();
        report.Physics = p;
        stdout.WriteLine($"  step median, {p.Threads} threads: ours {p.OursMedianMs:F2} ms, bare Jitter2 {p.RawMedianMs:F2} ms, ratio {p.Ratio:F3}");
        stdout.WriteLine($"  step median, one thread: ours {p.OursSingleMedianMs:F2} ms, bare Jitter2 {p.RawSingleMedianMs:F2} ms, ratio {p.SingleRatio:F3} (both in the repeatable solver order; ratios are medians of step-by-step pairs)");
        stdout.WriteLine($"  our own work per step {p.LayerMedianMs:F3} ms threaded, {p.LayerSingleMedianMs:F3} ms on one thread; bare Jitter2 threaded with its faster, unrepeatable solver order {p.RawRegularSolverMedianMs:F2} ms");
        stdout.WriteLine($"  bytes allocated per step: ours {p.OursBytesPerStep:F0}, bare Jitter2 {p.RawBytesPerStep:F0}");
        stdout.WriteLine($"  {p.Spheres} pieces bursting loose: first frame {p.BurstFirstFrameMs:F2} ms, then median step {p.BurstMedianStepMs:F2} ms");

        stdout.WriteLine($"bench: physics, {PhysicsBench.PileCount} loose pieces piling up, one thread and threaded ...");
        var pile = PhysicsBench.Pieces();
        report.Pieces = pile;
        stdout.WriteLine($"  step median: one thread {pile.SingleMedianMs:F2} ms (p99 {pile.SingleP99Ms:F2}), {pile.Threads} threads {pile.MultiMedianMs:F2} ms (p99 {pile.MultiP99Ms:F2})");
        stdout.WriteLine($"  threaded run repeats: {(pile.MultiRepeats ? "yes" : "NO")}; same poses as one thread: {(pile.MultiMatchesSingle ? "yes" : "no")} (checksum {pile.Checksum})");

        stdout.WriteLine("bench: renderer playground (1,000 balls), headless, batching on and off ...");
        report.Demo = [Demo(batching: true), Demo(batching: false)];
        foreach (var d in report.Demo)
            stdout.WriteLine($"  batching {(d.Batching ? "on " : "off")}: {d.DrawCalls} draw calls, frame p50 {d.P50Ms:F2} ms (update and draw walk, no GPU)");

        foreach (var scene in options.Level is { } one ? [one] : DefaultLevels)
        {
            stdout.WriteLine($"bench: level {scene} played by the bot, headless ...");
            LevelBench.Result l;
            try
            {
                l = LevelBench.Run(scene, options.Seed, stderr);
            }
            catch (InvalidOperationException ex)
            {
                // LevelBench.Run throws this when the scene does not start. Returning here also
                // means no report file, since that is written after the last section.
                stderr.WriteLine($"railshot: bench: {ex.Message}");
                return 1;
            }
            report.Levels.Add(l);
            PrintLevel(stdout, l);
        }

        var warmScene = options.Level ?? DefaultLevels[0];
        stdout.WriteLine($"bench: level {warmScene} again, warm, then on into the next level ...");
        // This process has already run the level's code, unlike the cold child. Two levels make
        // the bot cross a level switch, so those frames are measured too; the run is capped at 2 x
        // 14,400 + 600 = 29,400 frames.
        var warm = LevelBench.Run(warmScene, options.Seed, stderr, levels: 2);
        report.Warm = warm;
        PrintLevel(stdout, warm);

        stdout.WriteLine("bench: 20 levels from the loading screen in a fresh process (memory) ...");
        // Needs its own process because the sections above have already raised this one's peak
        // working set, which does not come down again.
        var memory = ChildRun.Memory(stderr);
        if (memory is not null)
        {
            // Growth is measured from the eleventh reading. A full run has 21, one as each level
            // opens, so 300 MB at index 10 and 310 MB at index 20 give 3.3 % and 10 / 10 = 1.00 MB
            // a level.
            report.Memory = MemoryFigures.From(memory);
            var m = report.Memory;
            stdout.WriteLine($"  {m.Levels} levels; peak working set {m.PeakWorkingSetMb:F0} MB; after level 10: working set {m.WorkingSetFirstRepeatMb:F0} -> {m.WorkingSetLastMb:F0} MB "
                             + $"({m.RepeatGrowthPercent:F1} %, {m.GrowthPerRepeatedLevelMb:F2} MB a level), managed heap {m.HeapFirstRepeatMb:F0} -> {m.HeapLastMb:F0} MB");
            stdout.WriteLine($"  worst level-change frame {memory.WorstLevelChangeMs:F1} ms, worst frame outside the loading screen {memory.WorstPlayingFrameMs:F1} ms; collections gen0 {memory.Gen0}, gen1 {memory.Gen1}, gen2 {memory.Gen2}, longest pause outside the loading screen {memory.WorstCollectionPauseMs:F1} ms");
            stdout.WriteLine($"  slowest: {string.Join("; ", memory.SlowestFrames)}");
        }

        stdout.WriteLine("bench: launch to the first frame (headless and fresh) ...");
        // Failed runs are skipped, so the printed count may be below ChildRun.LaunchRuns, and the
        // median covers only the runs that finished.
        var launches = ChildRun.LaunchToFirstFrame(stderr);
        report.LaunchToFirstFrameMs = Stats.Median(launches);
        stdout.WriteLine($"  built program through dotnet: {report.LaunchToFirstFrameMs:F0} ms (median of {launches.Count}, {Range(launches)})");
        if (published is not null)
        {
            var publishedLaunches = ChildRun.LaunchToFirstFrame(stderr, published);
            report.PublishedLaunchToFirstFrameMs = Stats.Median(publishedLaunches);
            stdout.WriteLine($"  published program: {report.PublishedLaunchToFirstFrameMs:F0} ms (median of {publishedLaunches.Count}, {Range(publishedLaunches)})");
        }

        stdout.WriteLine($"bench: {OutlineBench.Objects} outlined objects in level 1 at its start screen ...");
        var o = OutlineBench.Run("1", options.Seed);
        report.Outlines = o;
        stdout.WriteLine($"  headless: frame p50 {o.HeadlessPlainP50Ms:F2} ms for the level, {o.HeadlessUnoutlinedP50Ms:F2} ms with the objects, {o.HeadlessOutlinedP50Ms:F2} ms with them outlined (x{o.HeadlessRatio:F2} the level); draw calls {o.PlainDrawCalls} and {o.OutlinedDrawCalls}");
        stdout.WriteLine(o.WindowRatio is { } wr
            ? $"  window: frame p50 {o.WindowPlainP50Ms:F2} ms for the level, {o.WindowUnoutlinedP50Ms:F2} ms with the objects, {o.WindowOutlinedP50Ms:F2} ms with them outlined (x{wr:F2} the level), {o.WindowNote}"
            : $"  window: {o.WindowNote}");

        stdout.WriteLine("bench: shadows off, low and high in the window, levels 1 and 10 played by the bot ...");
        report.ShadowWindow = ShadowBench.Run(options.Seed, stderr, options.Level is { } only ? [only] : null);
        ShadowBench.Print(stdout, report.ShadowWindow);

        stdout.WriteLine("bench: scene loads ...");
        var check = ContentValidator.Check(new FolderContent(content));
        report.LargestScene = check.LargestScene;
        report.LargestSceneObjects = check.LargestObjectCount;
        report.LargestSceneLoadMs = check.LargestSceneMs;
        stdout.WriteLine($"  largest scene '{check.LargestScene}' ({check.LargestObjectCount} objects) loads in {check.LargestSceneMs:F1} ms");
        // With no largest scene there is nothing to reload, and the report keeps 0 for the reload
        // time.
        if (check.LargestScene is { } largest)
        {
            report.LargestSceneReloadMs = Reload(largest);
            stdout.WriteLine($"  loaded again (a restart, from its kept plan): {report.LargestSceneReloadMs:F1} ms");
        }

        // Read after the last section, so it is this parent process's peak over the whole bench;
        // the child processes are not in it.
        report.PeakWorkingSetMb = Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
        report.Seconds = total.Elapsed.TotalSeconds;
        stdout.WriteLine($"bench: done in {report.Seconds:F1} s, peak working set {report.PeakWorkingSetMb:F0} MB");
        if (options.Report is not null) report.Write(options.Report);
        return 0;
    }

    /// <summary>
    /// Guards the empty list, on which Min and Max would throw, as when every launch failed. Values
    /// are rounded, so 790.6 and 812.4 give 791 to 812.
    /// </summary>
    private static string Range(List<double> values)
        => values.Count == 0 ? "no runs" : $"{values.Min():F0} to {values.Max():F0}";

    private static void PrintLevel(TextWriter stdout, LevelBench.Result l)
    {
        stdout.WriteLine($"  {l.Outcome} in {l.Frames} frames: frame p50 {l.P50Ms:F2} ms, p99 {l.P99Ms:F2} ms, max {l.MaxMs:F2} ms; max {l.MaxDrawCalls} draw calls; {l.PeakBodies} bodies at the peak");
        stdout.WriteLine($"  allocated per frame: median {l.MedianBytesPerFrame:F0} B (draw walk {l.MedianDrawWalkBytesPerFrame:F0} B), mean {l.MeanBytesPerFrame:F0} B; collections gen0 {l.Gen0}, gen1 {l.Gen1}, gen2 {l.Gen2}; the bot's own {l.BotMsPerFrame:F2} ms a frame left out");
        PrintStages(stdout, l);
    }

    private static void PrintStages(TextWriter stdout, LevelBench.Result l)
    {
        // Stages without frames are absent. The rows need not add up to the run's frame count:
        // fightSteady repeats the fight frames in which no body came loose, and frames of stage
        // "other" get no row.
        foreach (var s in l.Stages)
            stdout.WriteLine($"    {s.Stage,-12} {s.Frames,5} frames  p50 {s.P50Ms,6:F2}  p99 {s.P99Ms,6:F2}  max {s.MaxMs,6:F2} ms  bytes/frame median {s.MedianBytesPerFrame,6:F0} mean {s.MeanBytesPerFrame,8:F0} ({s.FramesAllocating} frames allocating); "
                             + $"{s.FramesCollecting} collecting, longest pause {s.WorstPauseMs:F1} ms");
        // A one-level run without a timed level switch would only have a zero to show here, so it
        // skips the line.
        if (l.LevelsPlayed > 1 || l.WorstLevelChangeMs > 0)
            stdout.WriteLine($"    worst level-change frame {l.WorstLevelChangeMs:F2} ms; worst frame outside the loading screen {l.WorstPlayingFrameMs:F2} ms; "
                             + $"{l.FramesCollecting} frames collected, longest pause {l.WorstCollectionPauseMs:F1} ms");
        if (l.SlowestFrames.Count > 0) stdout.WriteLine($"    slowest: {string.Join("; ", l.SlowestFrames)}");
    }

    /// <summary>The second load of a scene in one engine, the way a restart loads it.</summary>
    private static double Reload(string scene)
    {
        using var host = new HeadlessHost(0, new Railshot.Platform.Storage.MemoryPrefsStore());
        var content = ContentLibrary.Of(host.Engine);
        content.RegisterScenes();
        // This load and one step come before the clock starts, so the timed load replaces a
        // running scene, as a restart does.
        host.Engine.Scenes.LoadNow(scene);
        host.Step();
        long t = Stopwatch.GetTimestamp();
        host.Engine.Scenes.LoadNow(scene);
        return Stopwatch.GetElapsedTime(t).TotalMilliseconds;
    }

    private static BenchReport.DemoResult Demo(bool batching)
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        // Set before the scene is registered and loaded, so the whole run sees one setting.
        RenderWorld.Of(host.Engine).Batching = batching;
        host.Engine.Scenes.Register(DemoScene.Definition);
        host.Engine.Scenes.LoadNow(DemoScene.Name);
        var renderer = SceneRenderer.Of(host.Engine);
        var backend = new CountingRenderBackend();
        var ms = new List<double>();
        // The first 30 frames go untimed as warm-up, leaving 180 - 30 = 150 samples, or 2.5
        // simulated seconds at 1/60 s a frame.
        for (int frame = 0; frame < 180; frame++)
        {
            long t = Stopwatch.GetTimestamp();
            host.Step();
            renderer.Render(host.Engine, backend);
            if (frame >= 30) ms.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        // DrawCalls is read after the loop, so it is the last frame's count, where LevelBench
        // keeps the maximum.
        return new BenchReport.DemoResult(batching, renderer.DrawCalls, Stats.Median(ms), Stats.Percentile(ms, 0.99));
    }
}
