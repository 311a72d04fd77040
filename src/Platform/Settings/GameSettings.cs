namespace Railshot.Platform.Settings;

/// <summary>
/// What the player sets for this machine, kept apart from the saved progress: a progress wipe leaves it.
/// Values are always in range; a file's bad values never get this far.
/// </summary>
public sealed class GameSettings
{
    public float MasterVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;
    public bool Mute { get; set; }
    public bool FullScreen { get; set; }
    /// <summary>The pulses of shots and hits (the desktop has no motor, so they are only counted).</summary>
    public bool WeaponShake { get; set; } = true;
    public bool ScreenShake { get; set; } = true;
    /// <summary>Off skips the ad cards; their events are still reported, with no time on screen.</summary>
    public bool AdCards { get; set; } = true;
    public bool Analytics { get; set; } = true;
    /// <summary>The window's last size and place, in screen pixels; null until a window has closed.</summary>
    public WindowPlacement? Window { get; set; }

    public GameSettings Clone()
    {
        var c = (GameSettings)MemberwiseClone();
        c.Window = Window is { } w ? w with { } : null;
        return c;
    }
}

/// <summary>A window's size and the place of its top-left corner on the desktop.</summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height)
{
    /// <summary>True when the whole window lies on a monitor of the given bounds (x, y, width, height).</summary>
    public bool FitsOn(IEnumerable<(int X, int Y, int Width, int Height)> monitors)
    {
        foreach (var m in monitors)
            if (X >= m.X && Y >= m.Y && X + Width <= m.X + m.Width && Y + Height <= m.Y + m.Height && Width >= 180 && Height >= 320)
                return true;
        return false;
    }
}
