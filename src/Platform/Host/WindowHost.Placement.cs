using Railshot.Platform.Settings;
using RL = Raylib_cs;

namespace Railshot.Platform.Host;

internal sealed partial class WindowHost
{
    /// <summary>When set, gives each frame's real seconds (a replay plays its recorded ones).</summary>
    public Func<float>? FrameTimeSource { get; set; }

    /// <summary>Frames a second the loop waits for (0: none, so a frame shows what it costs; a bench's choice).</summary>
    public void SetFrameCap(int framesPerSecond) => RL.Raylib.SetTargetFPS(Math.Max(0, framesPerSecond));

    /// <summary>Full screen as F11 makes it: a borderless window over the whole monitor.</summary>
    public bool IsFullScreen => RL.Raylib.IsWindowState(RL.ConfigFlags.BorderlessWindowMode);

    public void SetFullScreen(bool on)
    {
        if (on != IsFullScreen) RL.Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>The window's place and size now (meaningless while full screen).</summary>
    public WindowPlacement Placement()
    {
        var p = RL.Raylib.GetWindowPosition();
        return new WindowPlacement((int)p.X, (int)p.Y, RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
    }

    /// <summary>The monitors' bounds on the desktop.</summary>
    internal static List<(int X, int Y, int Width, int Height)> Monitors()
    {
        var list = new List<(int, int, int, int)>();
        int n = RL.Raylib.GetMonitorCount();
        for (int i = 0; i < n; i++)
        {
            var p = RL.Raylib.GetMonitorPosition(i);
            list.Add(((int)p.X, (int)p.Y, RL.Raylib.GetMonitorWidth(i), RL.Raylib.GetMonitorHeight(i)));
        }
        return list;
    }

    /// <summary>Puts the window back where it was, if it still fits on a monitor; true when it did.</summary>
    public bool Restore(WindowPlacement? placement)
    {
        if (placement is null || !placement.FitsOn(Monitors())) return false;
        RL.Raylib.SetWindowSize(placement.Width, placement.Height);
        RL.Raylib.SetWindowPosition(placement.X, placement.Y);
        return true;
    }
}
