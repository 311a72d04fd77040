namespace Railshot.Platform.Settings;

/// <summary>A window's size and the place of its top-left corner on the desktop.</summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height)
{
    /// <summary>True when the whole window lies on a monitor of the given bounds (x, y, width, height).</summary>
    internal bool FitsOn(IEnumerable<(int X, int Y, int Width, int Height)> monitors)
    {
        foreach (var m in monitors)
            if (X >= m.X && Y >= m.Y && X + Width <= m.X + m.Width && Y + Height <= m.Y + m.Height && Width >= 180 && Height >= 320)
                return true;
        return false;
    }
}
