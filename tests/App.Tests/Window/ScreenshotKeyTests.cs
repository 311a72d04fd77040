
namespace Railshot.App.Tests.Window;

/// <summary>
/// F12 in the window leaves the game's one named screenshot, not a second one of the window library's.
/// Runs on its own: a second software-rendered window beside the other window tests slows their timed input.
/// </summary>
[Trait("Category", "Window")]
[Collection(Alone)]
public sealed class ScreenshotKeyTests : WindowTest
{
    public const string Alone = "window tests that run alone";

    public ScreenshotKeyTests() : base("f12") { }

    [SkippableFact]
    public void F12_writes_one_screenshot_file()
    {
        Skip.If(OnPath("xvfb-run") is null || OnPath("xdotool") is null, "xvfb-run and xdotool are needed");
        Skip.IfNot(File.Exists(AppProcess.Assembly), $"the app is not built at {AppProcess.Assembly}");
        // A key sent while the window is still coming up can be lost: press until the game's file shows.
        var script = $$"""
            export LP_NUM_THREADS=1
            dotnet '{{AppProcess.Assembly}}' --demo --frames 900 --data-dir '{{Path.Combine(_dir, "data")}}' > run.log 2>&1 &
            app=$!
            for i in $(seq 1 80); do wid=$(xdotool search --name Railshot 2>/dev/null | head -1); [ -n "$wid" ] && break; sleep 0.25; done
            sleep 1
            for i in $(seq 1 10); do
              ls railshot-*.png > /dev/null 2>&1 && break
              xdotool keydown --window "$wid" F12; sleep 0.15; xdotool keyup --window "$wid" F12; sleep 0.6
            done
            # The library's copy would be written in the same frame as the game's.
            sleep 1
            kill $app
            wait $app
            """;
        var (code, stdout, stderr) = AppProcess.Run("xvfb-run", new[] { "-a", "-s", "-screen 0 1280x1024x24", "bash", "-c", script }, _dir);
        var log = File.Exists(Path.Combine(_dir, "run.log")) ? File.ReadAllText(Path.Combine(_dir, "run.log")) : "";
        Assert.True(code is 0 or 143, $"{code}\n{stdout}\n{stderr}\n{log}");

        var ours = Directory.GetFiles(_dir, "railshot-*.png");
        Assert.True(ours.Length >= 1, "F12 saved the game's screenshot\n" + log);
        Assert.Empty(Directory.GetFiles(_dir, "screenshot*.png"));
        Assert.DoesNotContain("Screenshot could not be saved", log);
        Assert.Equal(ours.Length, log.Split('\n').Count(l => l.StartsWith("Screenshot saved to ", StringComparison.Ordinal)));
    }
}

[CollectionDefinition(ScreenshotKeyTests.Alone, DisableParallelization = true)]
public sealed class WindowTestsAlone;
