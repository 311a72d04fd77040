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

    public float[] Samples { get; }

    public int frequency { get; }

    /// <summary>
    /// How much each play may differ, as shares either way: a shot fired again is a touch higher or lower and
    /// louder or softer, so a burst of the same sound does not drone. 0 for sounds that must repeat exactly.
    /// </summary>
    public float PitchSpread { get; init; }

    public float VolumeSpread { get; init; }

    public int channels => 1;

    public int samples => Samples.Length;

    /// <summary>Seconds at pitch 1.</summary>
    public float length => (float)Samples.Length / frequency;

    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream)
        => new(name, new float[lengthSamples], frequency);

    public bool SetData(float[] data, int offsetSamples)
    {
        Array.Copy(data, 0, Samples, offsetSamples, Math.Min(data.Length, Samples.Length - offsetSamples));
        return true;
    }

    public override string ToString() => name;
}
