/*
 * Copies the shipped content into the scratch folder, runs the app on that copy under a virtual X
 * server, and edits one barrel's position while it runs. The C# side only prepares files and reads
 * an exit code; the steps and checks are in a bash script that polls the log and one window pixel.
 * Their order matters: no strip at first, a broken save, its log line and the strip, a mended
 * save, the reload line and the strip gone.
 */
namespace Railshot.App.Tests.Window;

/// <summary>
/// --watch in the window: a broken save puts its validate line up in a red strip and keeps the level, the mended
/// save reloads it. Skipped where xvfb-run, xdotool or ImageMagick is not installed.
/// </summary>
[Trait("Category", "Window")]
public sealed class WatchWindowTests : WindowTest
{
    public WatchWindowTests() : base("watch") { }

    [SkippableFact]
    public void A_broken_save_shows_its_line_in_the_window_and_the_mended_one_reloads_the_level()
    {
        var xvfb = OnPath("xvfb-run");
        Skip.If(xvfb is null || OnPath("xdotool") is null || OnPath("import") is null, "xvfb-run, xdotool or ImageMagick's import is not installed");
        Skip.IfNot(File.Exists(AppProcess.Assembly), $"the app is not built at {AppProcess.Assembly}");
        // The app finds the content folder in its working folder first: a copy to break.
        var shipped = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(AppProcess.Assembly)!, "..", "..", "..", "..", "..", "content"));
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(_dir, "content", Path.GetRelativePath(shipped, file));
            // File.Copy does not create folders, so each file's parent has to exist first;
            // creating one that is already there does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        const string barrel = "\"prefab\": \"hazards/barrel\", \"position\": [2.4, 0.6, 36.5]";
        var scene = Path.Combine(_dir, "content", "scenes", "1.json");
        // The script's first sed looks for this same position text. A sed that matches nothing
        // still succeeds, so without this check a moved barrel would surface only after a 60 s
        // wait (240 times 0.25 s), as a save that was not named.
        Assert.Contains(barrel, File.ReadAllText(scene));
        // In the script, red() samples the pixel at 480,100 and wants red above 90 with green and
        // blue below 60: #A01010 is 160, 16, 16 and counts, white does not. Only doubled braces
        // are filled in by C#, so bash's own single ones stay as written.
        var script = Path.Combine(_dir, "watch.sh");
        // Every wait is for what the window or the log shows, bounded, so a loaded machine only makes it slower.
        File.WriteAllText(script, $$"""
            dotnet '{{AppProcess.Assembly}}' --data-dir '{{_dir}}/data' --level 1 --watch --frames 20000 > '{{_dir}}/out.log' 2>&1 &
            app=$!
            fail() { echo "$1" >&2; cat '{{_dir}}/out.log' >&2; kill $app 2>/dev/null; wait $app; exit 3; }
            red() {
              hex=$(import -window "$w" -crop 1x1+480+100 -depth 8 txt:- 2>/dev/null | grep -o '#[0-9A-Fa-f]\{6\}' | head -1)
              [ -n "$hex" ] && [ $((16#${hex:1:2})) -gt 90 ] && [ $((16#${hex:3:2})) -lt 60 ] && [ $((16#${hex:5:2})) -lt 60 ]
            }
            w=
            for i in $(seq 600); do w=$(xdotool search --name Railshot 2>/dev/null | head -1); [ -n "$w" ] && break; sleep 0.2; done
            [ -n "$w" ] || fail "no Railshot window after 120 s"
            for i in $(seq 480); do grep -q 'Banner ad loaded\|banner shown' '{{_dir}}/out.log' && break; sleep 0.25; done
            sleep 1
            red && fail "the strip is up before any save"
            sed -i 's|"position": \[2.4, 0.6, 36.5\]|"position": [2.4, "low", 36.5]|' '{{scene}}'
            for i in $(seq 240); do grep -q 'watch: not reloaded' '{{_dir}}/out.log' && break; sleep 0.25; done
            grep -q 'watch: not reloaded: content/scenes/1.json: hazards/barrel: position: expected \[x, y, z\], got an array' '{{_dir}}/out.log' || fail "the broken save was not named"
            up=
            for i in $(seq 120); do if red; then up=1; break; fi; sleep 0.25; done
            [ -n "$up" ] || fail "no red strip in the window"
            sed -i 's|"position": \[2.4, "low", 36.5\]|"position": [3.4, 0.6, 36.5]|' '{{scene}}'
            for i in $(seq 240); do grep -q 'watch: reloaded scene 1' '{{_dir}}/out.log' && break; sleep 0.25; done
            grep -q 'watch: reloaded scene 1' '{{_dir}}/out.log' || fail "the mended save did not reload the level"
            gone=
            for i in $(seq 120); do if ! red; then gone=1; break; fi; sleep 0.25; done
            [ -n "$gone" ] || fail "the red strip stayed up after the reload"
            kill $app; wait $app
            exit 0
            """);
        // The working folder must be the scratch folder: it makes the app pick up the copied
        // content, and the expected log line names the scene relative to it.
        var (code, stdout, stderr) = AppProcess.Run(xvfb!, new[] { "-a", "-s", "-screen 0 1280x1024x24", "bash", script }, _dir);
        // A failed check exits with 3 after printing its reason and the app's log to stderr, which
        // this message passes on.
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
    }
}
