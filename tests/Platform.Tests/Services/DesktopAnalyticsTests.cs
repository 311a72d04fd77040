/*
 * Sends one progression event and one app event through their separate entry points and checks
 * that both end up in the same service: its list in memory, the host's log and a file with one
 * JSON object per line.
 */
using System.Text.Json;
using Railshot.Platform.Services;

namespace Railshot.Platform.Tests.Services;

public sealed class DesktopAnalyticsTests
{
    [Fact]
    public void Events_are_kept_logged_and_appended_as_json_lines_in_the_data_folder()
    {
        var dir = Directory.CreateTempSubdirectory("railshot-analytics").FullName;
        try
        {
            using var host = new HeadlessHost(dataDirectory: dir);
            Analytics.Progression(host.Engine).NewProgressionEvent(ProgressionStatus.Fail, "4");
            Analytics.AppEvents(host.Engine).LogAppEvent("Faild", null, new Dictionary<string, object> { ["LevelName"] = "4" });
            Assert.Equal(2, DesktopAnalytics.Of(host.Engine).Events.Count);
            Assert.Contains("analytics: app-events event Faild LevelName=4", host.LogLines);
            // Read while the host is still running, so the lines must reach the file as events are
            // logged and not at shutdown. They keep call order, which makes lines[1] the app
            // event.
            var lines = File.ReadAllLines(Path.Combine(dir, DesktopAnalytics.FileName));
            Assert.Equal(2, lines.Length);
            using var doc = JsonDocument.Parse(lines[1]);
            Assert.Equal("Faild", doc.RootElement.GetProperty("name").GetString());
            Assert.Equal("4", doc.RootElement.GetProperty("parameters").GetProperty("LevelName").GetString());
        }
        finally
        {
            // The host is declared inside the try block, so it is disposed before its folder is
            // deleted here.
            Directory.Delete(dir, true);
        }
    }
}
