namespace Railshot.Platform.Audio;

/// <summary>The listener's master volume, as the game reaches it.</summary>
public static class AudioListener
{
    public static float volume
    {
        get => AudioSystem.Current.Volume;
        set => AudioSystem.Current.Volume = MathUtil.Clamp01(value);
    }

    public static bool pause
    {
        get => AudioSystem.Current.Paused;
        set => AudioSystem.Current.SetPaused(value);
    }
}
