using RL = Raylib_cs;

namespace Railshot.App.Tests.Window;

/// <summary>
/// The sun's shadow in a window under a virtual X server: level 1's start screen taken with shadows off and
/// high on the same seeded frame; the ground beside a runner's feet darkens with them, the open road does not.
/// Skipped without xvfb-run.
/// </summary>
[Trait("Category", "Window")]
public sealed class ShadowWindowTests : WindowTest
{
    public ShadowWindowTests() : base("shadow") { }

    private string Shot(string xvfb, string shadows)
    {
        var png = Path.Combine(_dir, $"{shadows}.png");
        var args = new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", AppProcess.Assembly, "--level", "1", "--shadows", shadows, "--screenshot", png, "--frames", "60", "--data-dir", Path.Combine(_dir, "data-" + shadows) };
        var (code, stdout, stderr) = AppProcess.Run(xvfb, args, _dir);
        // Two test runs at once can race for xvfb-run's display; one more try.
        if (code != 0 && !File.Exists(png)) (code, stdout, stderr) = AppProcess.Run(xvfb, args, _dir);
        Assert.True(code == 0 && File.Exists(png), $"exit {code}\n{stdout}\n{stderr}");
        return png;
    }

    [SkippableFact]
    public void The_ground_under_a_runners_feet_is_darker_with_shadows_than_without_and_the_open_road_is_not()
    {
        var xvfb = OnPath("xvfb-run");
        Skip.If(xvfb is null, "xvfb-run is not installed");
        Skip.IfNot(File.Exists(AppProcess.Assembly), $"the app is not built at {AppProcess.Assembly}");
        var off = RL.Raylib.LoadImage(Shot(xvfb!, "off"));
        var high = RL.Raylib.LoadImage(Shot(xvfb!, "high"));
        try
        {
            static float Lum(RL.Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
            // The open road between the runners and the camera: the same with and without.
            float roadOff = 0, roadHigh = 0;
            for (int y = 540; y < 580; y += 4)
                for (int x = 240; x < 300; x += 4)
                {
                    roadOff += Lum(RL.Raylib.GetImageColor(off, x, y));
                    roadHigh += Lum(RL.Raylib.GetImageColor(high, x, y));
                }
            Assert.True(MathF.Abs(roadOff - roadHigh) < roadOff * 0.03f, $"the open road changed: {roadOff} against {roadHigh}");
            var road = RL.Raylib.GetImageColor(off, 270, 560);

            // Beside the right-hand runner's feet: road pixels (road-coloured without shadows) that the shadow darkens.
            int ground = 0, darker = 0;
            for (int y = 450; y < 490; y++)
                for (int x = 230; x < 330; x++)
                {
                    var a = RL.Raylib.GetImageColor(off, x, y);
                    if (Math.Abs(a.R - road.R) > 10 || Math.Abs(a.G - road.G) > 10 || Math.Abs(a.B - road.B) > 10) continue;
                    ground++;
                    if (Lum(RL.Raylib.GetImageColor(high, x, y)) < Lum(a) * 0.75f) darker++;
                }
            Assert.True(ground > 1000, $"only {ground} road pixels around the runner's feet: the frame is not the start screen it was");
            Assert.True(darker > 60, $"{darker} of {ground} road pixels by the runner's feet are darker with shadows");
        }
        finally
        {
            RL.Raylib.UnloadImage(off);
            RL.Raylib.UnloadImage(high);
        }
    }
}
