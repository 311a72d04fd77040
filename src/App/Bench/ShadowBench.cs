using System.Diagnostics;
using Railshot.Platform.Host;
using Railshot.Platform.Rendering;
using Railshot.Platform.Storage;

namespace Railshot.App.Bench;

/// <summary>
/// What the sun's shadows cost in the window: levels 1 and 10 played by the bot at 540 x 960, each from a fresh
/// window with shadows off, low and high. Frames run with no cap, so each is timed at what it costs, GPU
/// drawing included (under Xvfb, Mesa's software renderer), from one frame's end to the next.
/// </summary>
public static class ShadowBench
{
    public static readonly string[] Levels = ["1", "10"];
    private const int Warm = 90;
    private const int Timed = 600;

    /// <summary>
    /// <see cref="CpuMsPerFrame"/> is the processor time the whole process (game, driver and the software
    /// renderer's threads) spent a frame: on a shared machine it moves less with the load than the frame's wall time.
    /// </summary>
    public sealed record Figures(string Scene, string Shadows, int Frames, double P50Ms, double P99Ms, int MaxDrawCalls, int MaxShadowDrawCalls, double CpuMsPerFrame);

    public sealed record Result(List<Figures> Runs, string Note);

    public static Result Run(int seed, TextWriter stderr, IEnumerable<string>? levels = null)
    {
        var runs = new List<Figures>();
        if (!WindowHost.HasDisplay(out var why)) return new Result(runs, $"no window: {why}");
        foreach (var scene in levels ?? Levels)
            foreach (var q in new[] { ShadowQuality.Off, ShadowQuality.Low, ShadowQuality.High })
            {
                var f = One(scene, q, seed, stderr, out var error);
                if (f is null) return new Result(runs, $"no window: {error}");
                runs.Add(f);
            }
        return new Result(runs, $"whole frames in a 540 x 960 window with no frame cap, GPU drawing included; draw calls count the shadow map's; load average {LoadAverage()}");
    }

    private static Figures? One(string scene, ShadowQuality q, int seed, TextWriter stderr, out string error)
    {
        using var host = WindowHost.TryOpen(new WindowOptions { Seed = seed, Prefs = new MemoryPrefsStore(), Title = "Railshot bench", Width = 540, Height = 960 }, out error);
        if (host is null) return null;
        host.FrameTimeSource = () => 1f / 60f;
        host.SetFrameCap(0);
        RenderWorld.Of(host.Engine).Shadows = q;
        var session = new GameSession(host.Engine, new RunOptions { Level = scene, Autoplay = true, Seed = seed });
        if (!session.Start(stderr))
        {
            error = $"level {scene} did not start";
            return null;
        }
        var renderer = SceneRenderer.Of(host.Engine);
        var periods = new List<double>(Timed);
        int frame = 0, draws = 0, shadowDraws = 0;
        long last = 0;
        host.AfterFrame += () =>
        {
            long now = Stopwatch.GetTimestamp();
            if (frame++ >= Warm)
            {
                periods.Add((now - last) * 1000.0 / Stopwatch.Frequency);
                draws = Math.Max(draws, renderer.DrawCalls);
                shadowDraws = Math.Max(shadowDraws, renderer.ShadowDrawCalls);
            }
            last = now;
        };
        using var self = Process.GetCurrentProcess();
        TimeSpan cpuFrom = TimeSpan.Zero;
        host.AfterFrame += () =>
        {
            if (frame != Warm + 1) return;
            self.Refresh();
            cpuFrom = self.TotalProcessorTime;
        };
        host.Run(Warm + Timed + 1);
        self.Refresh();
        double cpu = (self.TotalProcessorTime - cpuFrom).TotalMilliseconds / Math.Max(1, periods.Count);
        return new Figures(scene, ShadowQualities.Name(q), periods.Count, Stats.Median(periods), Stats.Percentile(periods, 0.99), draws, shadowDraws, cpu);
    }

    /// <summary>The machine's one-minute load average where the system tells it (a shared machine's timings move with it).</summary>
    private static string LoadAverage()
    {
        try
        {
            return File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    public static void Print(TextWriter stdout, Result r)
    {
        foreach (var f in r.Runs)
            stdout.WriteLine($"  level {f.Scene,-3} shadows {f.Shadows,-4}: frame p50 {f.P50Ms,6:F2} ms, p99 {f.P99Ms,6:F2} ms, processor {f.CpuMsPerFrame,6:F1} ms a frame; max {f.MaxDrawCalls} draw calls ({f.MaxShadowDrawCalls} of them the shadow map's)");
        stdout.WriteLine($"  {r.Note}");
    }
}
