/*
 * Plays a recorded run again on an in-memory store filled with the recorded start state. Run reads
 * the recording, refuses it when the content differs, builds options and settings from it and
 * hands them to Headless or Window. Both begin the player run, start a GameSession and then set a
 * ReplayInputSource on the engine, which supplies the input and the duration of each frame. Exit
 * code 2 means the replay could not start, and 1 that its screenshot was not written.
 */
using Railshot.Platform.Core;
using Railshot.Platform.Host;
using Railshot.Platform.Input;
using Railshot.Platform.Rendering;
using Railshot.Platform.Settings;
using Railshot.Platform.Storage;

namespace Railshot.App;

/// <summary>
/// --replay: the recorded run again, from its seed, flags and start state, on a store of its own (the
/// player's saved progress is neither read nor changed), frame by frame with the recorded input.
/// </summary>
internal static class ReplayRun
{
    public static int Run(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        var path = options.Replay!;
        var rec = RunRecording.Read(path, out var error);
        if (rec is null)
        {
            stderr.WriteLine($"railshot: {error}");
            return 2;
        }
        // A folder that does not exist hashes as empty instead of throwing, so the version check
        // below decides what happens then.
        var contentDir = ContentRoot.Find() ?? Path.Combine(Directory.GetCurrentDirectory(), "content");
        var here = RunRecording.ContentVersionOf(contentDir);
        if (rec.ContentVersion != here)
        {
            stderr.WriteLine($"railshot: --replay '{path}' was recorded with content version {rec.ContentVersion}, and this content is version {here}; it cannot be replayed");
            return 2;
        }
        var store = new MemoryPrefsStore();
        // A null value means the key was absent when the run was recorded, so it is left out of
        // the store rather than set to 0.
        foreach (var (key, value) in rec.StartState)
            if (value is { } v) store.SetInt(key, v);
        // What shaped the recorded run comes from the recording, while the rest, such as Headless,
        // Report and Screenshot, stays as given on this command line. Replay and Record are
        // cleared so the played run is treated as neither.
        var played = options with
        {
            Seed = rec.Seed,
            Level = rec.Level,
            Gun = rec.Gun,
            Autoplay = rec.Autoplay,
            Monkey = rec.Monkey,
            Levels = rec.Levels,
            NoAds = !rec.AdCards,
            AdFillRate = rec.AdFillRate,
            Replay = null,
            Record = null,
        };
        var settings = new GameSettings { AdCards = rec.AdCards, WeaponShake = rec.WeaponShake, ScreenShake = rec.ScreenShake };
        stdout.WriteLine($"Replaying {path}: {rec.Frames} frames, seed {rec.Seed}");
        return options.Headless ? Headless(played, rec, store, settings, stdout, stderr) : Window(played, rec, store, settings, stdout, stderr);
    }

    private static int Headless(RunOptions o, RunRecording rec, IPrefsStore store, GameSettings settings, TextWriter stdout, TextWriter stderr)
    {
        using var host = new HeadlessHost(o.Seed, store, logOutput: stdout);
        DrawCallCounter.CountEachFrame(host);
        PlayerRun.Begin(host.Engine, o, settings);
        var session = new GameSession(host.Engine, o);
        if (!session.Start(stderr)) return 2;
        var input = new ReplayInputSource(rec.Input, (IInputSource?)session.Monkey ?? session.Bot);
        host.Engine.Input.Source = input;
        while (!input.Finished && !host.Engine.QuitRequested)
        {
            // Set before the step, so the frame runs with the duration recorded for it and not
            // with the real time passed.
            host.FrameTime = input.NextFrameTime;
            host.Step(1);
        }
        if (o.Report is not null) session.BuildReport(host.Stats).Write(o.Report);
        return 0;
    }

    private static int Window(RunOptions o, RunRecording rec, IPrefsStore store, GameSettings settings, TextWriter stdout, TextWriter stderr)
    {
        if (!WindowHost.HasDisplay(out var reason))
        {
            stderr.WriteLine($"railshot: {reason}");
            return 2;
        }
        using var host = WindowHost.TryOpen(new WindowOptions { Seed = o.Seed, Prefs = store, LogOutput = stdout }, out var error);
        if (host is null)
        {
            stderr.WriteLine($"railshot: {error}");
            return 2;
        }
        PlayerRun.Begin(host.Engine, o, settings);
        var session = new GameSession(host.Engine, o);
        if (!session.Start(stderr)) return 2;
        var input = new ReplayInputSource(rec.Input, (IInputSource?)session.Monkey ?? session.Bot);
        host.Engine.Input.Source = input;
        host.FrameTimeSource = () => input.NextFrameTime;
        // The recording's own frame count limits the run here; a --frames value is not consulted.
        bool saved = host.Run(rec.Frames, o.Screenshot);
        // Written before the screenshot result is looked at, so a failed screenshot still leaves a
        // report.
        if (o.Report is not null) session.BuildReport(host.Stats).Write(o.Report);
        if (!saved)
        {
            stderr.WriteLine($"railshot: could not write the screenshot '{o.Screenshot}'");
            return 1;
        }
        return 0;
    }
}
