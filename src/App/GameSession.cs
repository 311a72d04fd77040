using Railshot.Platform.Core;
using Railshot.Platform.Host;

namespace Railshot.App;

/// <summary>One run of the game on an engine: registers the scenes, loads the first one, collects the report.</summary>
public sealed class GameSession
{
    private readonly Engine _engine;
    private readonly RunOptions _options;

    public GameSession(Engine engine, RunOptions options)
    {
        _engine = engine;
        _options = options;
    }

    /// <summary>Registers scenes and loads the first; false (with a message) when the options name no loadable scene.</summary>
    public bool Start(TextWriter stderr)
    {
        _engine.Scenes.Register(SceneDefinition.FromBuilder("Empty", _ => { }));
        if (_options.Level is not null && !_engine.Scenes.IsRegistered(_options.Level))
        {
            stderr.WriteLine($"railshot: --level '{_options.Level}' is not a scene of the build");
            return false;
        }
        _engine.Scenes.LoadNow(_options.Level ?? "Empty");
        return true;
    }

    public RunReport BuildReport(FrameStats stats)
    {
        var report = new RunReport
        {
            Frames = stats.Frames,
            Exceptions = _engine.ExceptionCount,
            Coins = _engine.Prefs.GetInt("Coins"),
        };
        report.FrameTimes.P50 = stats.Percentile(50);
        report.FrameTimes.P99 = stats.Percentile(99);
        report.FrameTimes.Max = stats.Max;
        report.Draws.Max = stats.MaxDrawCalls;
        var lines = _engine.Logger.Lines;
        report.LastLogLines.AddRange(lines.Skip(Math.Max(0, lines.Count - 20)));
        return report;
    }
}
