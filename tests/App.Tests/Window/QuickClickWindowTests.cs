using System.Text.Json;

namespace Railshot.App.Tests.Window;

/// <summary>
/// Real X input: zero-length clicks (press and release sent back to back, as a touchpad tap arrives)
/// start level 1 and fire shots. Skipped where xvfb-run, xdotool or ImageMagick is not installed.
/// </summary>
[Trait("Category", "Window")]
public sealed class QuickClickWindowTests : WindowTest
{
    public QuickClickWindowTests() : base("quickclick") { }

    [SkippableFact]
    public void Zero_length_clicks_in_the_window_press_the_button_and_fire()
    {
        var xvfb = OnPath("xvfb-run");
        Skip.If(xvfb is null || OnPath("xdotool") is null || OnPath("import") is null, "xvfb-run, xdotool or ImageMagick's import is not installed");
        Skip.IfNot(File.Exists(AppProcess.Assembly), $"the app is not built at {AppProcess.Assembly}");
        var report = Path.Combine(_dir, "report.json");
        var script = Path.Combine(_dir, "clicks.sh");
        // TAP TO PLAY first (a press the interface takes), then two shots into the street. Every wait is for
        // what the window shows, bounded, so a loaded machine only makes the test slower.
        File.WriteAllText(script, $$"""
            dotnet '{{AppProcess.Assembly}}' --data-dir '{{_dir}}/data' --level 1 --frames 1200 --report '{{report}}' &
            app=$!
            fail() { echo "$1" >&2; kill $app 2>/dev/null; wait $app; exit 3; }
            # The play button's pixel is green while TAP TO PLAY is drawn.
            green() {
              hex=$(import -window "$w" -crop 1x1+270+749 -depth 8 txt:- 2>/dev/null | grep -o '#[0-9A-Fa-f]\{6\}' | head -1)
              [ -n "$hex" ] && [ $((16#${hex:3:2})) -gt 150 ] && [ $((16#${hex:1:2})) -lt 130 ]
            }
            w=
            for i in $(seq 600); do w=$(xdotool search --name Railshot 2>/dev/null | head -1); [ -n "$w" ] && break; sleep 0.2; done
            [ -n "$w" ] || fail "no Railshot window after 120 s"
            up=
            for i in $(seq 480); do if green; then up=1; break; fi; sleep 0.25; done
            [ -n "$up" ] || fail "TAP TO PLAY was not drawn within 120 s"
            sleep 0.3
            xdotool mousemove --window "$w" 270 749 mousedown 1 mouseup 1
            gone=
            for i in $(seq 240); do if ! green; then gone=1; break; fi; sleep 0.25; done
            [ -n "$gone" ] || fail "the start screen stayed up after the zero-length click"
            # Well past the level's first frames and the weapon's cooldown between the two shots.
            sleep 1
            xdotool mousemove --window "$w" 270 450 mousedown 1 mouseup 1
            sleep 1
            xdotool mousemove --window "$w" 200 450 mousedown 1 mouseup 1
            wait $app
            """);
        var (code, stdout, stderr) = AppProcess.Run(xvfb!, new[] { "-a", "-s", "-screen 0 1280x1024x24", "bash", script }, _dir);
        Assert.True(code == 0 && File.Exists(report), $"exit {code}\n{stdout}\n{stderr}");
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.True(doc.RootElement.GetProperty("shotsFired").GetInt32() == 2, File.ReadAllText(report));
    }
}
