using Railshot.Platform.Core;
using Railshot.Platform.Input;
using Railshot.Platform.Services;
using Railshot.Platform.Settings;
using Railshot.Platform.Storage;

namespace Railshot.App;

/// <summary>
/// What a run takes from the player's side: the settings, the ad flags, and --record. Made once the
/// engine exists and before the first scene loads.
/// </summary>
internal sealed class PlayerRun
{
    private readonly Engine _engine;
    private readonly RunOptions _options;
    private readonly StartStateTracker? _tracker;
    private RecordingInputSource? _recorder;

    private PlayerRun(Engine engine, RunOptions options, StartStateTracker? tracker)
    {
        _engine = engine;
        _options = options;
        _tracker = tracker;
    }

    /// <summary>A wrong path among the flags of this block, as one line; null when they are fine. Checked as the other paths are.</summary>
    public static string? CheckPaths(RunOptions o)
    {
        if (o.ConfigDir is { } c)
        {
            if (string.IsNullOrWhiteSpace(c) || c.Contains('\0')) return "--config-dir needs a folder path";
            if (PathChecks.FolderProblem(Path.GetFullPath(c), "--config-dir") is { } bad) return bad;
        }
        if (o.Record is { } r)
        {
            var realData = PathKinds.RealPath(DataFolder.Locate(o.DataDir));
            if (PathChecks.Target("--record", r, realData, out var full) is { } bad) return bad;
            if (o.Report is { } report && Path.GetFullPath(report) == full) return "--record and --report name the same file";
        }
        if (o.Replay is { } p)
        {
            if (string.IsNullOrWhiteSpace(p) || p.Contains('\0')) return "--replay needs a file path";
            var kind = PathKinds.Of(Path.GetFullPath(p));
            if (kind == PathKind.Missing) return $"--replay '{PathChecks.Shown(p)}' does not exist";
            if (kind == PathKind.Directory) return $"--replay '{PathChecks.Shown(p)}' is a folder; name a recorded run";
            if (kind is not (PathKind.File or PathKind.SymbolicLink) || !File.Exists(p)) return $"--replay '{PathChecks.Shown(p)}' is not a file it can read";
        }
        return null;
    }

    /// <summary>Loads settings.json (unless <paramref name="settings"/> is given) and applies it and the ad flags.</summary>
    public static PlayerRun Begin(Engine engine, RunOptions o, GameSettings? settings = null)
    {
        var s = SettingsSystem.Of(engine);
        s.AdCardsAllowed = !o.NoAds;
        s.ShadowsForRun = o.Shadows;
        Railshot.Platform.Audio.MusicSystem.Of(engine).Enabled = !o.NoMusic;
        // Only a person playing changes the settings for good: a bot, a scripted or timed run, a screenshot
        // or a replay reads them and keeps whatever it changes to itself.
        bool byHand = !o.Headless && o.Frames is null && o.Screenshot is null && !o.Autoplay && !o.Monkey && o.Replay is null;
        if (settings is null) s.Load(Path.Combine(SettingsFile.ResolveFolder(o.ConfigDir), SettingsFile.FileName), keep: byHand);
        else
        {
            s.Change(x =>
            {
                x.AdCards = settings.AdCards;
                x.WeaponShake = settings.WeaponShake;
                x.ScreenShake = settings.ScreenShake;
            });
        }
        if (AdService.Of(engine) is DesktopAdService ads)
        {
            ads.CardsEnabled = s.AdCardsOn;
            if (o.AdFillRate is { } rate)
            {
                ads.FillRate = rate;
                ads.ShowLoadStatus = rate < 1f;
            }
        }
        StartStateTracker? tracker = null;
        if (o.Record is not null)
        {
            tracker = new StartStateTracker(engine.Prefs);
            engine.Prefs = tracker;
        }
        return new PlayerRun(engine, o, tracker);
    }

    /// <summary>Once the first scene is up and the input source chosen: starts keeping the input.</summary>
    public void Started(GameSession session)
    {
        if (_options.PadAutoplay && session.Bot is { } bot)
        {
            // The mouse stays off the window; the bot's taps all go through the gamepad's reticle.
            var idle = new ScriptedInput();
            idle.MoveTo(-100f, -100f);
            var pilot = new Railshot.Game.Bot.GamepadPilot(bot);
            pilot.Reticle = GamepadInput.Install(_engine, pilot, idle);
        }
        if (_options.Record is null) return;
        _recorder = new RecordingInputSource(_engine, _engine.Input.Source);
        _engine.Input.Source = _recorder;
    }

    /// <summary>Writes the recording, if one was asked for; false (with one line) when it cannot be written.</summary>
    public bool Finish(TextWriter stderr)
    {
        if (_recorder is null || _options.Record is not { } path) return true;
        var s = SettingsSystem.Of(_engine);
        var rec = new RunRecording
        {
            ContentVersion = RunRecording.ContentVersionOf(_engine.ContentDirectory),
            Seed = _options.Seed,
            Level = _options.Level,
            Gun = _options.Gun,
            Autoplay = _options.Autoplay,
            Monkey = _options.Monkey,
            Levels = _options.Levels,
            AdCards = s.AdCardsOn,
            AdFillRate = _options.AdFillRate ?? 1f,
            WeaponShake = s.Current.WeaponShake,
            ScreenShake = s.Current.ScreenShake,
            Frames = _recorder.Frames,
            StartState = _tracker!.Read,
        };
        try
        {
            rec.Write(path, _recorder.Lines());
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"railshot: could not write the recording '{path}' ({ex.Message})");
            return false;
        }
    }
}
