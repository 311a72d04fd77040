/*
 * Checks what is stamped on a written analytics line and what switching the service off stops. One
 * host logs an event with a fixed clock and another while disabled, then the file is read back. A
 * second host on the same folder shows that the run id belongs to the run and not to the folder.
 */
using System.Text.Json.Nodes;
using Railshot.Platform.Services;

namespace Railshot.Platform.Tests.Services;

public sealed class AnalyticsLineTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "railshot-analytics-" + Guid.NewGuid().ToString("N"));

    public AnalyticsLineTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Every_line_carries_its_UTC_time_and_the_run_id_and_the_switch_turns_them_off()
    {
        using var host = new HeadlessHost(dataDirectory: _dir);
        var a = DesktopAnalytics.Of(host.Engine);
        // The clock hands back local time on purpose: the expected text ending in Z then holds in
        // any time zone only if the service converts to UTC.
        a.UtcNow = () => new DateTime(2026, 12, 25, 6, 7, 8, 9, DateTimeKind.Utc).ToLocalTime();
        a.LogAppEvent("startTheGame", null, null);
        a.Enabled = false;
        int logged = host.LogLines.Count;
        a.LogAppEvent("Completed", null, new Dictionary<string, object> { ["LevelName"] = "2" });
        Assert.Equal(logged, host.LogLines.Count);

        var line = JsonNode.Parse(Assert.Single(File.ReadAllLines(Path.Combine(_dir, DesktopAnalytics.FileName))))!;
        Assert.Equal("2026-12-25T06:07:08.009Z", line["time"]!.GetValue<string>());
        Assert.Equal(a.RunId, line["run"]!.GetValue<string>());
        Assert.Equal("startTheGame", line["name"]!.GetValue<string>());
        // The disabled event is still kept in memory, though it reached neither the log nor the
        // file.
        Assert.Equal(2, a.Events.Count);
        using var other = new HeadlessHost(dataDirectory: _dir);
        Assert.NotEqual(a.RunId, DesktopAnalytics.Of(other.Engine).RunId);
    }
}
