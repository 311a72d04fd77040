namespace Railshot.App.Tests.Window;

/// <summary>A display that answers but offers no OpenGL ends the run with one line and exit 3, never a crash.</summary>
[Trait("Category", "Window")]
public sealed class NoOpenGlTests : WindowTest
{
    public NoOpenGlTests() : base("nogl") { }

    [SkippableFact]
    public void A_display_without_glx_exits_3_with_one_line()
    {
        var xvfb = OnPath("xvfb-run");
        Skip.If(xvfb is null, "xvfb-run is not installed");
        Skip.IfNot(File.Exists(AppProcess.Assembly), $"the app is not built at {AppProcess.Assembly}");

        var args = new[] { "-a", "-s", "-screen 0 1280x1024x24 -extension GLX", "dotnet", AppProcess.Assembly, "--level", "1", "--frames", "3", "--data-dir", Path.Combine(_dir, "data") };
        var (code, _, stderr) = AppProcess.Run(xvfb!, args, _dir);
        // Two test runs at once can race for xvfb-run's display; a server that never came up is tried again.
        for (int attempt = 0; attempt < 2 && code != 3 && stderr.Contains("xvfb-run: error", StringComparison.Ordinal); attempt++)
            (code, _, stderr) = AppProcess.Run(xvfb!, args, _dir);

        Assert.True(code == 3, $"exit {code}: {stderr}");
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("railshot: no OpenGL: ", line);
    }
}
