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

    /// <summary>A wrong path among the flags of this block, as one line; null when they are fine.</summary>
    public static string? CheckPaths(RunOptions o)
    {
        if (o.ConfigDir is { } c && File.Exists(c)) return $"--config-dir '{c}' is a file, not a folder";
        if (o.Record is { } r)
        {
            if (Directory.Exists(r)) return $"--record '{r}' is a folder; name a file";
            var dir = Path.GetDirectoryName(Path.GetFullPath(r));
            if (!string.IsNullOrEmpty(dir) && File.Exists(dir)) return $"--record '{r}': '{dir}' is a file, not a folder";
        }
        if (o.Replay is { } p)
        {
            if (Directory.Exists(p)) return $"--replay '{p}' is a folder; name a recorded run";
            if (!File.Exists(p)) return $"--replay '{p}' does not exist";
        }
        return null;
    }

    /// <summary>Loads settings.json (unless <paramref name="settings"/> is given) and applies it and the ad flags.</summary>
    public static PlayerRun Begin(Engine engine, RunOptions o, GameSettings? settings = null)
    {
        var s = SettingsSystem.Of(engine);
        s.AdCardsAllowed = !o.NoAds;
        if (settings is null) s.Load(Path.Combine(SettingsFile.ResolveFolder(o.ConfigDir), SettingsFile.FileName));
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
            if (o.AdFillRate is { } rate) ads.FillRate = rate;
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
    public void Started()
    {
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
