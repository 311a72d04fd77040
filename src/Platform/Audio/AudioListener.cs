namespace Railshot.Platform.Audio;

/// <summary>The listener's master volume, as the game reaches it.</summary>
internal static class AudioListener
{
    public static float volume
    {
        get => AudioSystem.Current.Volume;
        set => AudioSystem.Current.Volume = MathUtil.Clamp01(value);
    }
}
