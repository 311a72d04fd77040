using RL = Raylib_cs;

namespace Railshot.App.Tests.Window;

/// <summary>
/// The playground's outline station in a window under a virtual X server: each mode's mask and fill, read
/// back from the screenshot where the wall hides the shapes' lower part. Skipped without xvfb-run.
/// </summary>
[Trait("Category", "Window")]
public sealed class OutlineWindowTests : WindowTest
{
    public OutlineWindowTests() : base("outline") { }

    [SkippableFact]
    public void Masks_keep_fills_off_the_shapes_and_depth_tests_pick_the_hidden_or_visible_part()
    {
        var xvfb = OnPath("xvfb-run");
        Skip.If(xvfb is null, "xvfb-run is not installed");
        Skip.IfNot(File.Exists(AppProcess.Assembly), $"the app is not built at {AppProcess.Assembly}");
        var png = Path.Combine(_dir, "outline.png");
        var args = new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", AppProcess.Assembly, "--level", "playground", "--screenshot", png, "--frames", "20", "--data-dir", Path.Combine(_dir, "data") };
        var (code, stdout, stderr) = AppProcess.Run(xvfb!, args, _dir);
        if (code != 0 && !File.Exists(png)) (code, stdout, stderr) = AppProcess.Run(xvfb!, args, _dir);
        Assert.True(code == 0 && File.Exists(png), $"exit {code}\n{stdout}\n{stderr}");

        var img = RL.Raylib.LoadImage(png);
        try
        {
            (int R, int G, int B) At(int x, int y)
            {
                var c = RL.Raylib.GetImageColor(img, x, y);
                return (c.R, c.G, c.B);
            }
            // Outline everywhere: the red cube keeps its own colour inside, not its yellow outline's.
            var cube = At(55, 475);
            Assert.True(cube.R > 200 && cube.G < 120, $"cube {cube}");
            // Outline where visible: the blue ball inside stays blue.
            var ball = At(166, 470);
            Assert.True(ball.B > 200 && ball.R < 140, $"ball {ball}");
            // Outline where hidden: behind the wall the capsule's inside is wall, its ring only is drawn.
            var wall = At(270, 530);
            Assert.True(Math.Abs(wall.R - wall.G) < 20 && wall.B > 200, $"wall over the capsule {wall}");
            // Silhouette only: the purple ball above the wall, its red silhouette below it.
            var top = At(476, 475);
            var hidden = At(476, 510);
            Assert.True(top.B > 200 && top.R < 230, $"visible part {top}");
            Assert.True(hidden.R > 230 && hidden.B < 120, $"hidden part {hidden}");
        }
        finally
        {
            RL.Raylib.UnloadImage(img);
        }
    }
}
