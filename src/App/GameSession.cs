using System.Globalization;
using Railshot.Game.Bot;
using Railshot.Game.Flow;
using Railshot.Platform.Animation;
using Railshot.Platform.Content;
using Railshot.Platform.Core;
using Railshot.Platform.Host;
using Railshot.Platform.Physics;

namespace Railshot.App;

/// <summary>One run of the game on an engine: registers the scenes, loads the first one, collects the report.</summary>
public sealed class GameSession
{
    private readonly Engine _engine;
    private readonly RunOptions _options;

    /// <summary>The random input, when --monkey asked for it.</summary>
    public MonkeyPlayer? Monkey { get; private set; }

    /// <summary>The bot, when --autoplay asked for one.</summary>
    public AutoPlayer? Bot { get; private set; }

    /// <summary>The playground's bot, when --autoplay runs the playground.</summary>
    public PlaygroundBot? Playground { get; private set; }

    public GameSession(Engine engine, RunOptions options)
    {
        _engine = engine;
        _options = options;
    }

    /// <summary>
    /// Registers the content's scenes and loads the first (or the one --level names); false, with a
    /// message, when --level names no scene of build.json or the scene does not load.
    /// </summary>
    public bool Start(TextWriter stderr)
    {
        var content = ContentLibrary.Of(_engine);
        foreach (var p in content.Build.Problems) stderr.WriteLine($"railshot: {p}");
        if (content.Build.Problems.Count > 0) return false;
        content.RegisterScenes();
        LevelRecorder.Of(_engine);
        MusicCues.Of(_engine);
        // A broken controller file stops the run here, named, instead of when a level first uses it.
        var faults = MotionAssets.LoadAll(_engine);
        foreach (var fault in faults) stderr.WriteLine($"railshot: {fault.Message}");
        var meshFaults = Railshot.Platform.Rendering.MeshFiles.LoadAll(_engine);
        foreach (var fault in meshFaults) stderr.WriteLine($"railshot: {fault.Message}");
        if (faults.Count > 0 || meshFaults.Count > 0) return false;

        var name = _options.Level ?? content.Build.Scenes.FirstOrDefault();
        if (_options.Level is not null && !content.Build.Contains(_options.Level))
        {
            var known = string.Join(", ", content.Build.All);
            stderr.WriteLine($"railshot: --level '{_options.Level}' is not a scene of build.json; use a scene name: {known}");
            return false;
        }
        if (name is null)
        {
            stderr.WriteLine("railshot: build.json lists no scenes");
            return false;
        }
        if (_options.Gun is { } wanted && GunChoice.Problem(content, wanted) is { } gunProblem)
        {
            stderr.WriteLine($"railshot: {gunProblem}");
            return false;
        }
        // Started straight in a level, the run has skipped the loading screen that creates "Levelx":
        // a fresh store gets the keys of a player who reached that level (its number on the start screen),
        // otherwise only a missing "Levelx" is made that level, so winning moves on instead of replaying level 1.
        if (_options.Level is { } start && int.TryParse(start, NumberStyles.None, CultureInfo.InvariantCulture, out int n)
            && n is >= 1 and <= LevelChoice.LevelSceneCount && !LevelKeys.StartAt(_engine.Prefs, n)
            && !_engine.Prefs.HasKey(SaveKeys.Levelx))
            _engine.Prefs.SetInt(SaveKeys.Levelx, n);
        if (_options.Autoplay && name == PlaygroundRun.SceneName)
        {
            Playground = new PlaygroundBot();
            _engine.Input.Source = Playground;
        }
        else if (_options.Autoplay)
        {
            var skill = _options.Skill is { } named ? BotSkill.Named(named) : null;
            Bot = new AutoPlayer(_options.Levels, skill, _options.Seed, _options.OneTry);
            _engine.Input.Source = Bot;
        }
        if (_options.Monkey)
        {
            Monkey = new MonkeyPlayer(_options.Seed);
            _engine.Input.Source = Monkey;
        }
        // Opened the player's way, on the loading screen: its wait warms the game up.
        if (_options.Level is null) LoadingWarmup.Attach(_engine);
        try
        {
            _engine.Scenes.LoadNow(name);
        }
        catch (InvalidOperationException ex) when (ex.InnerException is ContentException broken)
        {
            foreach (var p in broken.Problems) stderr.WriteLine($"railshot: {p}");
            return false;
        }
        // A level opened straight away is all young objects: move them to the old generation before the first
        // frame, as a level switch does in its cut, or the first fight would stop to do it.
        if (_options.Level is not null)
        {
            PhysicsWorld.StartWorkers();
            GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        }
        // The weapon is equipped on the level's first frame, so it is stored only now, once the level
        // can say it has such a weapon: a wrong number must not overwrite the saved choice.
        if (_options.Gun is { } gun)
        {
            if (EngineObject.FindObjectOfType<GameManager>() is { } level && gun >= level.guns.Length)
            {
                stderr.WriteLine($"railshot: --gun {gun} names no weapon of level '{name}', which has weapons 0 to {level.guns.Length - 1}");
                return false;
            }
            _engine.Prefs.SetInt(SaveKeys.GunIndex, gun);
        }
        return true;
    }

    /// <summary>
    /// Why a bot run did not do what it was asked, as one line; null when it did. Any exception the run
    /// logged fails it; a run the caller cut short (its own --frames, a window closed early) is not held
    /// to its levels.
    /// </summary>
    public string? BotShortfall(bool cutShort, int frames)
    {
        if (!_options.Autoplay) return null;
        if (_engine.ExceptionCount > 0)
        {
            var first = _engine.Exceptions.FirstOrDefault();
            var what = first is null ? "" : $"; the first: {first.GetType().Name}: {OneLine(first.Message)}";
            return $"the run logged {Plural(_engine.ExceptionCount, "exception")}{what}";
        }
        if (cutShort) return null;
        if (Playground is { } stations)
            return stations.Done ? null : $"the playground bot tried {stations.Visited.Count} station(s) within {frames} frames and did not finish";
        var recorder = LevelRecorder.Of(_engine);
        if (recorder.LevelsWon >= _options.Levels) return null;
        var open = recorder.Open;
        var where = open is null ? "no level was under way" : $"level {open.Scene} was {open.Result} at stage {open.StageReached}";
        return $"the bot won {recorder.LevelsWon} of the {Plural(_options.Levels, "level")} asked for within {frames} frames ({where})";
    }

    private static string Plural(int n, string what) => n == 1 ? $"1 {what}" : $"{n} {what}s";

    private static string OneLine(string text) => string.Concat(text.Select(c => char.IsControl(c) ? ' ' : c)).Trim();

    public RunReport BuildReport(FrameStats stats)
    {
        var report = new RunReport
        {
            Frames = stats.Frames,
            Exceptions = _engine.ExceptionCount,
            Coins = _engine.Prefs.GetInt("Coins"),
            ShotsFired = Railshot.Game.Weapons.Gun.ShotsFired,
        };
        report.FrameTimes.P50 = stats.Percentile(50);
        report.FrameTimes.P99 = stats.Percentile(99);
        report.FrameTimes.Max = stats.Max;
        report.Draws.Max = stats.MaxDrawCalls;
        report.LaunchToFirstFrameMs = Math.Round(stats.LaunchToFirstFrameMs, 1);
        // Where every body stands at the end: equal for two runs of one seed, whatever the threads did.
        report.PoseChecksum = Railshot.Platform.Physics.PhysicsWorld.Of(_engine).PoseChecksum().ToString("x16");
        // Every level played, by the bot or by a person; a try still under way is listed as it stands.
        foreach (var l in LevelRecorder.Of(_engine).All)
            report.Levels.Add(new RunReport.LevelRecord
            {
                Scene = l.Scene, StageReached = l.StageReached, Kills = l.Kills, Shots = l.Shots, Headshots = l.Headshots,
                Result = l.Result, LoseReason = l.LoseReason, FinalScore = l.FinalScore, Stars = l.Stars,
                ChestWon = l.ChestWon, CoinsAfter = l.CoinsAfter, MeterFills = l.MeterFills, Rockets = l.Rockets,
                Hazards = new(l.Hazards.ToDictionary(), StringComparer.Ordinal),
                Looks = l.Looks,
            });
        if (Monkey is not null)
            report.Monkey = new MonkeyReport { Screens = new(Monkey.Screens), Actions = new(Monkey.Actions), OwnFaults = Monkey.OwnFaults };
        if (Playground is not null) report.Playground = PlaygroundRun.Summary(Playground);
        var lines = _engine.Logger.Lines;
        report.LastLogLines.AddRange(lines.Skip(Math.Max(0, lines.Count - 20)));
        return report;
    }
}
