namespace Railshot.Platform.Audio;

/// <summary>A sound held in memory: mono float samples in -1..1 at <see cref="frequency"/> samples a second.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int frequency)
    {
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), $"Clip '{name}' needs a positive sample rate.");
        this.name = name;
        Samples = samples;
        this.frequency = frequency;
    }

    public string name { get; }

    internal float[] Samples { get; }

    internal int frequency { get; }

    /// <summary>
    /// How much each play may differ, as shares either way: a shot fired again is a touch higher or lower and
    /// louder or softer, so a burst of the same sound does not drone. 0 for sounds that must repeat exactly.
    /// </summary>
    public float PitchSpread { get; init; }

    internal float VolumeSpread { get; init; }

    /// <summary>Seconds at pitch 1.</summary>
    internal float length => (float)Samples.Length / frequency;

    public override string ToString() => name;
}
