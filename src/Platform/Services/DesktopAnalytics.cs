using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Railshot.Platform.Services;

/// <summary>
/// The desktop stand-in for both analytics services: every event is kept in <see cref="Events"/>,
/// written to the log and, when the engine has a data folder, appended as a JSON line to analytics.jsonl.
/// </summary>
public sealed class DesktopAnalytics : IAnalyticsService, IAppEventsService
{
    public const string FileName = "analytics.jsonl";

    private readonly List<AnalyticsEvent> _events = new();
    private readonly string _file;

    private DesktopAnalytics(Engine engine)
    {
        _file = string.IsNullOrEmpty(engine.DataDirectory) ? "" : Path.Combine(engine.DataDirectory, FileName);
        Enabled = engine.TryService<Settings.SettingsSystem>()?.Current.Analytics ?? true;
    }

    /// <summary>The player's analytics switch: off, nothing is logged or written (events are still kept in memory).</summary>
    internal bool Enabled { get; set; }

    /// <summary>Names this run in every line of the file, so the lines of runs sharing a data folder stay apart.</summary>
    internal string RunId { get; set; } = Guid.NewGuid().ToString("N")[..12];

    /// <summary>Where the time of a line comes from; the wall clock in UTC.</summary>
    internal Func<DateTime> UtcNow { get; set; } = static () => DateTime.UtcNow;

    /// <summary>The engine's one recorder, shared by both services.</summary>
    public static DesktopAnalytics Of(Engine engine) => engine.Service(static e => new DesktopAnalytics(e));

    public IReadOnlyList<AnalyticsEvent> Events => _events;

    public string CustomId { get; private set; } = "";

    public bool AnalyticsInitialised { get; private set; }

    internal bool AppEventsInitialised { get; private set; }

    public bool AppActivated { get; private set; }

    public void Initialise()
    {
        AnalyticsInitialised = true;
        Record(new AnalyticsEvent("analytics", "initialise", ""));
    }

    public void SetCustomId(string id) => CustomId = id ?? "";

    public void NewProgressionEvent(ProgressionStatus status, string progression) =>
        Record(new AnalyticsEvent("analytics", "progression", progression, new Dictionary<string, object> { ["status"] = status.ToString() }));

    public void Initialise(Action? onInitialised)
    {
        AppEventsInitialised = true;
        Record(new AnalyticsEvent("app-events", "initialise", ""));
        onInitialised?.Invoke();
    }

    public void ActivateApp()
    {
        AppActivated = true;
        Record(new AnalyticsEvent("app-events", "activate", ""));
    }

    public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object>? parameters) =>
        Record(new AnalyticsEvent("app-events", "event", name, parameters));

    private void Record(AnalyticsEvent e)
    {
        _events.Add(e);
        if (!Enabled) return;
        var line = new StringBuilder("analytics: ").Append(e.Service).Append(' ').Append(e.Kind);
        if (e.Name.Length > 0) line.Append(' ').Append(e.Name);
        if (e.Parameters is { Count: > 0 } ps)
            foreach (var (k, v) in ps) line.Append(' ').Append(k).Append('=').Append(Convert.ToString(v, CultureInfo.InvariantCulture));
        Log.Info(line.ToString());
        Append(e);
    }

    // Written by hand, not by the reflection serialiser: the first line goes out at start-up, and building
    // that serialiser's reader of an anonymous type was a noticeable part of the launch.
    private string Line(AnalyticsEvent e)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", UtcNow().ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("run", RunId);
            w.WriteString("service", e.Service);
            w.WriteString("kind", e.Kind);
            w.WriteString("name", e.Name);
            if (e.Parameters is null)
            {
                w.WriteNull("parameters");
            }
            else
            {
                w.WriteStartObject("parameters");
                foreach (var (key, value) in e.Parameters) w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture));
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private void Append(AnalyticsEvent e)
    {
        if (_file.Length == 0) return;
        try
        {
            File.AppendAllText(_file, Line(e) + "\n");
        }
        catch (IOException ex)
        {
            // Analytics are best effort: a full disk must not stop the game.
            Log.Info("analytics: could not write " + _file + ": " + ex.Message);
        }
        catch (UnauthorizedAccessException ex)
        {
            Log.Info("analytics: could not write " + _file + ": " + ex.Message);
        }
    }
}
