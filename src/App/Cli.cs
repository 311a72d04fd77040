using Railshot.Platform.Core;
using Railshot.Platform.Host;
using Railshot.Platform.Rendering;
using Railshot.Platform.Storage;

namespace Railshot.App;

/// <summary>The program: parses the command line and runs the chosen mode.</summary>
public static class Cli
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var (options, error) = CommandLine.Parse(args);
        if (options is null)
        {
            stderr.WriteLine($"railshot: {error} (railshot --help lists the options)");
            return 2;
        }
        if (options.Help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.Version)
        {
            stdout.WriteLine($"railshot {Application.version}");
            return 0;
        }
        if (options.Command != "validate" && (PathChecks.Problem(options) ?? PlayerRun.CheckPaths(options)) is { } pathProblem)
        {
            stderr.WriteLine($"railshot: {pathProblem}");
            return 2;
        }
        try
        {
            if (options.Replay is not null && options.Command == "play") return ReplayRun.Run(options, stdout, stderr);
            return options.Command switch
            {
                "validate" => ValidateCommand.Run(stdout),
                "bench" => Bench.BenchCommand.Run(options, stdout, stderr),
                "difficulty" => Difficulty.DifficultyCommand.Run(options, stdout, stderr),
                "music" => MusicCommand.Run(options, stdout, stderr),
                _ when options.Headless => RunHeadless(options, stdout, stderr),
                _ => WindowMode.Run(options, stdout, stderr),
            };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A file that went wrong after the checks (the disk filled, a folder vanished): one line, not a trace.
            stderr.WriteLine($"railshot: {ex.Message}");
            return 1;
        }
    }

    /// <summary>The frame cap of a bot run, per level asked for: four minutes at 60 frames a second.</summary>
    public const int FramesPerBotLevel = 60 * 240;

    /// <summary>The most levels a bot run can be asked for before its frame cap would overflow.</summary>
    public const int MaxBotLevels = int.MaxValue / FramesPerBotLevel;

    internal static int RunHeadless(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        MeshFiles.Prefetch(ContentRoot.Find());
        var dataDir = DataFolder.Resolve(options.DataDir);
        using var prefs = new OwnedStore(PrefsStores.OpenOnDisk(dataDir, StoreLines.To(stderr)));
        if (options.ResetProgress) prefs.Store.DeleteAll();

        using var host = new HeadlessHost(options.Seed, prefs.Store, logOutput: stdout, dataDirectory: dataDir);
        var player = PlayerRun.Begin(host.Engine, options);
        if (options.NoBatching) RenderWorld.Of(host.Engine).Batching = false;
        // Headless runs walk the scene as the window would, so the report's draw calls mean the same.
        DrawCallCounter.CountEachFrame(host);
        var session = new GameSession(host.Engine, options);
        if (options.Demo)
        {
            host.Engine.Scenes.Register(DemoScene.Definition);
            host.Engine.Scenes.LoadNow(DemoScene.Name);
        }
        else if (!session.Start(stderr))
        {
            return 2;
        }

        // A bot run plays until its levels end (with a generous cap); otherwise --frames, or ten seconds.
        int frames = options.Frames ?? (options.Autoplay ? FramesPerBotLevel * options.Levels : 600);
        player.Started(session);
        host.Step(frames);

        if (options.Report is not null) session.BuildReport(host.Stats).Write(options.Report);
        if (!player.Finish(stderr)) return 1;
        if (session.BotShortfall(cutShort: options.Frames is not null, host.Stats.Frames) is { } shortfall)
        {
            stderr.WriteLine($"railshot: {shortfall}");
            return 1;
        }
        return 0;
    }

    /// <summary>Disposes the store when it owns a file.</summary>
    private sealed class OwnedStore(IPrefsStore store) : IDisposable
    {
        public IPrefsStore Store { get; } = store;

        public void Dispose() => (Store as IDisposable)?.Dispose();
    }
}
