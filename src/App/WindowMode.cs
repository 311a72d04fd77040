/*
 * Runs the game in a window from opening to exit code. Run opens the saved-data store, then the
 * window host, starts the demo scene or a game session, lets the host loop until it ends, and then
 * saves the window's place, writes the report and judges the result. It returns 0 on success, 1
 * when a check after the run fails, 2 when the run cannot start and 3 when OpenGL is missing.
 */
using Railshot.Platform.Core;
using Railshot.Platform.Host;
using Railshot.Platform.Rendering;
using Railshot.Platform.Storage;

namespace Railshot.App;

/// <summary>Playing in a window, and --screenshot runs (N frames, a PNG, exit).</summary>
public static class WindowMode
{
    /// <summary>Frames a --screenshot run takes when --frames is not given.</summary>
    public const int DefaultScreenshotFrames = 60;

    public static int Run(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        // The model files are read while the window and the store open.
        MeshFiles.Prefetch(ContentRoot.Find());
        // Tested before the store is opened, so a machine without a display leaves the saved data
        // untouched.
        if (!WindowHost.HasDisplay(out var reason))
        {
            stderr.WriteLine($"railshot: {reason}");
            return 2;
        }
        var dataDir = DataFolder.Resolve(options.DataDir);
        var store = PrefsStores.OpenOnDisk(dataDir, StoreLines.To(stderr));
        try
        {
            // Done before the host receives the store, so the engine starts from the cleared
            // progress.
            if (options.ResetProgress) store.DeleteAll();
            // Declared inside the try, so the host is disposed before the finally block disposes
            // the store it was given.
            using var host = WindowHost.TryOpen(new WindowOptions
            {
                Seed = options.Seed,
                Prefs = store,
                LogOutput = stdout,
                DataDirectory = dataDir,
                IconPath = ContentRoot.Find() is { } content ? Path.Combine(content, "icon.png") : "",
            }, out var error, out bool noOpenGl);
            if (host is null)
            {
                stderr.WriteLine($"railshot: {error}");
                return noOpenGl ? 3 : 2;
            }
            var engine = host.Engine;
            var player = PlayerRun.Begin(engine, options);
            var window = new WindowSettings(host);
            if (options.NoBatching) RenderWorld.Of(engine).Batching = false;
            var session = new GameSession(engine, options);
            if (options.Demo)
            {
                engine.Scenes.Register(DemoScene.Definition);
                engine.Scenes.LoadNow(DemoScene.Name);
            }
            else if (!session.Start(stderr))
            {
                return 2;
            }

            using var watch = options.Watch && !options.Demo ? ContentWatch.Attach(engine, stdout) : null;
            // An explicit --frames wins: 10 with a screenshot runs 10 frames, a screenshot alone
            // runs 60, and neither passes null to the host.
            int? frames = options.Frames ?? (options.Screenshot is not null ? DefaultScreenshotFrames : null);
            window.Started();
            player.Started(session);
            bool saved = host.Run(frames, options.Screenshot);
            // Comes before the returns below, so the window's place is handled even when the run
            // is then judged a failure.
            window.Closing();
            // Written ahead of the checks, so a run that exits with 1 still leaves its report.
            if (options.Report is not null) session.BuildReport(host.Stats).Write(options.Report);
            if (!player.Finish(stderr)) return 1;
            // A window closed before the bot quit was cut short by the person watching.
            if (session.BotShortfall(cutShort: frames is not null || !engine.QuitRequested, host.Stats.Frames) is { } shortfall)
            {
                stderr.WriteLine($"railshot: {shortfall}");
                return 1;
            }
            // Checked last: a player failure or a bot shortfall is reported in preference to a
            // lost screenshot.
            if (!saved)
            {
                stderr.WriteLine($"railshot: could not write the screenshot '{options.Screenshot}'");
                return 1;
            }
            if (options.Screenshot is not null) stdout.WriteLine($"Screenshot saved to {Path.GetFullPath(options.Screenshot)}");
            return 0;
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }
    }
}
