namespace Railshot.App;

/// <summary>Playing in a window (and --screenshot runs).</summary>
public static class WindowMode
{
    public static int Run(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        stderr.WriteLine("railshot: the window is not built yet; run with --headless --frames N.");
        return 2;
    }
}
