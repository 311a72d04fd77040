using System.Diagnostics;
using System.Text.Json;

namespace Railshot.App.Bench;

/// <summary>
/// The bench's figures that need a process of their own: a cold start the README's way, a long run whose
/// memory is the game's alone, and launch to the first frame. The child is this program again, told by
/// an environment variable which part to play; it writes its figures as JSON to --report.
/// </summary>
internal static class ChildRun
{
    public const string Variable = "RAILSHOT_BENCH_PART";

    private const int MemoryLevels = 20;

    private static readonly JsonSerializerOptions Read = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
    };

    /// <summary>In the child: plays its part and writes the figures.</summary>
    public static int Serve(string part, RunOptions options, TextWriter stderr)
    {
        if (options.Report is null)
        {
            stderr.WriteLine("railshot: bench: a child run needs --report FILE");
            return 2;
        }
        object? result = part switch
        {
            "cold" => LevelBench.Run(null, options.Seed, stderr, levels: 2),
            "memory" => LevelBench.Run(null, options.Seed, stderr, levels: MemoryLevels, memory: true),
            // The loose pieces of twenty bursts stepped threaded, as the game steps them: where they end up.
            "pieces" => PhysicsBench.ThreadedPoses(),
            _ => null,
        };
        if (result is null)
        {
            stderr.WriteLine($"railshot: bench: no part '{part}'");
            return 2;
        }
        ReportFile.Write(options.Report, result);
        return 0;
    }

    /// <summary>`dotnet run --project src/App -- bench` from the checkout, as the README starts the game: its default (Debug) build.</summary>
    public static LevelBench.Result? Cold(string content, TextWriter stderr)
    {
        var root = Path.GetDirectoryName(Path.GetFullPath(content))!;
        var project = Path.Combine(root, "src", "App");
        if (!File.Exists(Path.Combine(project, "App.csproj")))
        {
            stderr.WriteLine("railshot: bench: no src/App project beside the content; the cold start is left out");
            return null;
        }
        return Child("cold", "dotnet", ["run", "--project", project, "--"], root, stderr);
    }

    /// <summary>
    /// Publishes this machine's release build (as tools/release.sh makes it, without the archive) under
    /// artifacts/bench/ and returns its program, or null when that cannot be done here.
    /// </summary>
    public static string? Publish(string content, TextWriter stderr)
    {
        var root = Path.GetDirectoryName(Path.GetFullPath(content))!;
        var project = Path.Combine(root, "src", "App", "App.csproj");
        if (!File.Exists(project))
        {
            stderr.WriteLine("railshot: bench: no src/App project beside the content; the published runs are left out");
            return null;
        }
        var rid = System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier;
        var output = Path.Combine(root, "artifacts", "bench", rid);
        if (!RunProcess("dotnet", ["publish", project, "-c", "Release", "-r", rid, "--artifacts-path", Path.Combine(root, "artifacts", "build"),
                "-o", output, "-nologo", "-v", "quiet"], root, "publish", stderr)) return null;
        var program = Path.Combine(output, OperatingSystem.IsWindows() ? "railshot.exe" : "railshot");
        if (File.Exists(program)) return program;
        stderr.WriteLine($"railshot: bench: the published build has no program at {program}");
        return null;
    }

    /// <summary>The first level of the published program, started fresh from its own folder.</summary>
    public static LevelBench.Result? ColdPublished(string program, TextWriter stderr)
        => Child("cold", program, [], Path.GetDirectoryName(program)!, stderr);

    /// <summary>The built program run directly (no build step in front of it).</summary>
    public static LevelBench.Result? Memory(TextWriter stderr)
        => Child("memory", "dotnet", [ThisProgram], Directory.GetCurrentDirectory(), stderr);

    /// <summary>Launch to the first frame, headless and fresh, five times: the built program through dotnet, or <paramref name="program"/> as it stands.</summary>
    public static List<double> LaunchToFirstFrame(TextWriter stderr, string? program = null)
    {
        var times = new List<double>();
        var dir = Scratch();
        for (int i = 0; i < LaunchRuns; i++)
        {
            var report = Path.Combine(dir, $"first-{i}.json");
            string[] args = ["--headless", "--frames", "1", "--data-dir", Path.Combine(dir, "data"), "--report", report];
            bool ran = program is null
                ? RunProcess("dotnet", [ThisProgram, .. args], Directory.GetCurrentDirectory(), null, stderr)
                : RunProcess(program, args, dir, null, stderr);
            if (!ran) continue;
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            times.Add(doc.RootElement.GetProperty("launchToFirstFrameMs").GetDouble());
        }
        return times;
    }

    public const int LaunchRuns = 5;

    private static string ThisProgram => typeof(ChildRun).Assembly.Location;

    private static string Scratch()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"railshot-bench-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static LevelBench.Result? Child(string part, string file, string[] args, string workingDirectory, TextWriter stderr)
    {
        var report = Path.Combine(Scratch(), $"{part}.json");
        if (!RunProcess(file, [.. args, "bench", "--report", report], workingDirectory, part, stderr)) return null;
        return JsonSerializer.Deserialize<LevelBench.Result>(File.ReadAllText(report), Read);
    }

    private static bool RunProcess(string file, string[] args, string workingDirectory, string? part, TextWriter stderr)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = workingDirectory };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (part is not null) psi.Environment[Variable] = part;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(600_000))
        {
            p.Kill(entireProcessTree: true);
            stderr.WriteLine($"railshot: bench: the {part ?? "first-frame"} run did not finish in 10 minutes");
            return false;
        }
        if (p.ExitCode == 0) return true;
        stderr.WriteLine($"railshot: bench: the {part ?? "first-frame"} run failed ({p.ExitCode}): {errors.Result.Trim()} {output.Result.Trim()}");
        return false;
    }
}

/// <summary>Memory over a long run: the peak, and how much each level played again after the tenth adds.</summary>
public sealed record MemoryFigures(
    int Levels, double PeakWorkingSetMb, double WorkingSetFirstRepeatMb, double WorkingSetLastMb, double RepeatGrowthPercent,
    double GrowthPerRepeatedLevelMb, double HeapFirstRepeatMb, double HeapLastMb, List<double> WorkingSetMbAtLevel, List<double> HeapMbAtLevel)
{
    public double WorstLevelChangeMs { get; init; }
    public double WorstPlayingFrameMs { get; init; }
    public double WorstCollectionPauseMs { get; init; }
    public List<string> SlowestFrames { get; init; } = new();

    public static MemoryFigures From(LevelBench.Result r)
    {
        var ws = r.WorkingSetMbAtLevel;
        var heap = r.HeapMbAtLevel;
        // Levels 11 on repeat ones already seen: from there memory should stay flat.
        int from = Math.Min(10, Math.Max(0, ws.Count - 1));
        double first = ws.Count > 0 ? ws[from] : 0, last = ws.Count > 0 ? ws[^1] : 0;
        int repeats = Math.Max(1, ws.Count - 1 - from);
        double peak = ws.Count > 0 ? ws.Max() : 0;
        return new MemoryFigures(r.LevelsPlayed, Math.Max(peak, r.PeakWorkingSetMb), first, last, first > 0 ? (last - first) / first * 100 : 0,
            (last - first) / repeats, heap.Count > from ? heap[from] : 0, heap.Count > 0 ? heap[^1] : 0, ws, heap)
        {
            WorstLevelChangeMs = r.WorstLevelChangeMs,
            WorstPlayingFrameMs = r.WorstPlayingFrameMs,
            WorstCollectionPauseMs = r.WorstCollectionPauseMs,
            SlowestFrames = r.SlowestFrames,
        };
    }
}
