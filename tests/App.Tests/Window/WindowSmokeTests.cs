/*
 * Starts the built app as a separate process and judges it from outside, by exit code, error text
 * and the PNG it leaves. One test draws the demo scene under xvfb-run and samples pixels of the
 * saved picture; the other takes the display away and expects a short refusal. Both start the app
 * through Run, inside the scratch folder that the base class makes and deletes.
 */
using System.Diagnostics;
using RL = Raylib_cs;

namespace Railshot.App.Tests.Window;

/// <summary>
/// Runs the app's demo scene in a window under a virtual X server and checks the screenshot. Skipped
/// where xvfb-run is not installed.
/// </summary>
[Trait("Category", "Window")]
public sealed class WindowSmokeTests : WindowTest
{
    public WindowSmokeTests() : base("window") { }

    private static string AppAssembly => AppProcess.Assembly;

    private (int Code, string Out, string Err) Run(string file, IEnumerable<string> args, Action<ProcessStartInfo>? env = null)
        => AppProcess.Run(file, args, _dir, env);

    /// <summary>
    /// Tells a virtual server that never came up from an app that failed, going by the error text
    /// alone; only the first kind earns another run.
    /// </summary>
    private static bool ServerDidNotStart(string stderr) =>
        stderr.Contains("Xvfb failed to start", StringComparison.Ordinal) || stderr.Contains("Server is already active", StringComparison.Ordinal)
        || stderr.Contains("no display", StringComparison.OrdinalIgnoreCase);

    [SkippableFact]
    public void Demo_screenshot_shows_sky_ground_balls_and_interface()
    {
        var xvfb = OnPath("xvfb-run");
        Skip.If(xvfb is null, "xvfb-run is not installed");
        Skip.IfNot(File.Exists(AppAssembly), $"the app is not built at {AppAssembly}");
        var png = Path.Combine(_dir, "demo.png");
        // A null sound device lets the audio code run too.
        var alsa = Path.Combine(_dir, "asound.conf");
        File.WriteAllText(alsa, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var args = new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", AppAssembly, "--demo", "--screenshot", png, "--frames", "20", "--data-dir", Path.Combine(_dir, "data") };
        var (code, stdout, stderr) = Run(xvfb!, args, psi => psi.Environment["ALSA_CONFIG_PATH"] = alsa);
        // xvfb-run picks its display by looking for a free lock file, and two test runs at once can race
        // for the same one; a server that never came up is worth one more try, a failing app is not.
        for (int attempt = 0; attempt < 2 && code != 0 && !File.Exists(png) && ServerDidNotStart(stderr); attempt++)
            (code, stdout, stderr) = Run(xvfb!, args, psi => psi.Environment["ALSA_CONFIG_PATH"] = alsa);
        // The exit code is checked before the file, so a crash is reported with its output and not
        // just as a missing picture.
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        Assert.True(File.Exists(png), stdout + stderr);

        var img = RL.Raylib.LoadImage(png);
        try
        {
            // The sample points below are fixed pixels, so they mean something only at this exact
            // size.
            Assert.Equal((540, 960), (img.Width, img.Height));
            Color At(int x, int y)
            {
                var c = RL.Raylib.GetImageColor(img, x, y);
                return new Color(c.R / 255f, c.G / 255f, c.B / 255f);
            }
            // Image rows run from the top here.
            var sky = At(20, 300);
            Assert.True(sky.b > 0.7f && sky.b > sky.r, $"sky {sky}");
            var ground = At(270, 700);
            Assert.True(ground.g > ground.r && ground.g > ground.b, $"ground {ground}");
            // The margin of 0.2 is 51 steps of 255, so a faintly green tint does not pass for the
            // button.
            var button = At(145, 825);
            Assert.True(button.g > button.r + 0.2f && button.g > button.b + 0.2f, $"button {button}");

            int white = 0, grey = 0;
            var colours = new HashSet<int>();
            // Every third pixel each way gives 180 x 320 = 57,600 samples. The white band covers
            // 16 rows of 180, or 2,880 samples, and the grey box 23 rows of 93, or 2,139; the
            // minimum counts below are measured against these.
            for (int y = 0; y < 960; y += 3)
                for (int x = 0; x < 540; x += 3)
                {
                    var c = RL.Raylib.GetImageColor(img, x, y);
                    colours.Add(c.R << 16 | c.G << 8 | c.B);
                    if (y is > 30 and < 80 && c.R > 235 && c.G > 235 && c.B > 235) white++;
                    if (y is > 450 and < 520 && x is > 100 and < 380 && Math.Abs(c.R - c.G) < 12 && Math.Abs(c.G - c.B) < 25 && c.R is > 120 and < 230) grey++;
                }
            Assert.True(colours.Count > 200, $"only {colours.Count} colours: the picture looks blank");
            Assert.True(white > 50, $"title text: {white} white samples");
            Assert.True(grey > 300, $"ball heap: {grey} grey samples");
        }
        finally
        {
            // The image lives in native memory that the garbage collector does not free, so it is
            // released even when an assertion throws.
            RL.Raylib.UnloadImage(img);
        }
    }

    [SkippableFact]
    public void Without_a_display_the_window_says_so_in_one_line_and_exits_2()
    {
        Skip.IfNot(File.Exists(AppAssembly), $"the app is not built at {AppAssembly}");
        var (code, stdout, stderr) = Run("dotnet", new[] { AppAssembly, "--demo", "--screenshot", Path.Combine(_dir, "x.png") }, psi =>
        {
            // The child inherits the test's environment, so on a desktop both variables must go or
            // the app would find a real display.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        });
        Assert.Equal(2, code);
        // Empty entries are dropped, so the newline that ends the message does not count as a
        // second line.
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("no display", lines[0]);
        Assert.False(File.Exists(Path.Combine(_dir, "x.png")));
    }
}
