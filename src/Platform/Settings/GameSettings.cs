using Railshot.Platform.Rendering;

namespace Railshot.Platform.Settings;

/// <summary>
/// What the player sets for this machine, kept apart from the saved progress: a progress wipe leaves it.
/// Values are always in range; a file's bad values never get this far.
/// </summary>
public sealed class GameSettings
{
    internal float MasterVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 1f;
    internal float EffectsVolume { get; set; } = 1f;
    internal bool Mute { get; set; }
    public bool FullScreen { get; set; }
    /// <summary>The pulses of shots and hits (the desktop has no motor, so they are only counted).</summary>
    public bool WeaponShake { get; set; } = true;
    public bool ScreenShake { get; set; } = true;
    /// <summary>Off skips the ad cards; their events are still reported, with no time on screen.</summary>
    public bool AdCards { get; set; } = true;
    internal bool Analytics { get; set; } = true;
    public ShadowQuality Shadows { get; set; } = ShadowQuality.High;
    /// <summary>The window's last size and place, in screen pixels; null until a window has closed.</summary>
    public WindowPlacement? Window { get; set; }

    internal GameSettings Clone()
    {
        var c = (GameSettings)MemberwiseClone();
        c.Window = Window is { } w ? w with { } : null;
        return c;
    }
}
