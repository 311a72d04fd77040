namespace Railshot.Platform.Audio.Music;

internal enum Wave { Sine, Triangle, Saw, Square, Pulse, Noise }

internal enum DrumKind { None, Kick, Snare, Clap, Hat, OpenHat, Shaker, Tom, Rim, Cowbell, Crash, Tambourine }

/// <summary>
/// One instrument of a track: oscillators (with an optional FM modulator), a low-pass filter with its own
/// envelope, an amplitude envelope, vibrato, and its place in the mix. A drum is a short synthesised hit.
/// Every value starts from the preset of its <see cref="Kind"/> and a track's file overrides what it names.
/// </summary>
internal sealed class Patch
{
    public string Kind = "lead";
    public DrumKind Drum;
    public Wave Wave = Wave.Triangle;
    public Wave Wave2 = Wave.Sine;
    /// <summary>Share of the second oscillator, 0..1.</summary>
    public float Mix2;
    /// <summary>Octaves between the second oscillator and the first.</summary>
    public int Octave2;
    /// <summary>Cents the second oscillator is tuned away (a slow beat that widens the sound).</summary>
    public float Detune;
    /// <summary>Pulse width for <see cref="Wave.Pulse"/>, 0.05..0.5.</summary>
    public float Width = 0.3f;
    public float Noise;
    /// <summary>FM: the modulator's frequency ratio, its depth at the start and how fast the depth falls (seconds).</summary>
    public float FmRatio;
    public float FmIndex;
    public float FmDecay = 1f;
    public float Cutoff = 4000f;
    public float Resonance = 0.1f;
    /// <summary>Hz the filter opens at a note's start, falling away over <see cref="FilterDecay"/>.</summary>
    public float FilterEnv;
    public float FilterDecay = 0.2f;
    /// <summary>How much the filter follows the note's pitch, 0..1.</summary>
    public float KeyTrack = 0.5f;
    public float Attack = 0.005f;
    public float Decay = 0.3f;
    public float Sustain = 0.7f;
    public float Release = 0.15f;
    /// <summary>Vibrato depth in cents, its rate (Hz) and how long after the note's start it fades in.</summary>
    public float Vibrato;
    public float VibratoRate = 5.5f;
    public float VibratoDelay = 0.2f;
    /// <summary>Drums: the tone's pitch (Hz) and how long the hit rings (seconds).</summary>
    public float Pitch;
    public float Length;
    public float Volume = 0.5f;
    /// <summary>-1 left .. 1 right.</summary>
    public float Pan;
    /// <summary>How far a chord's notes spread across the stereo field, 0..1.</summary>
    public float Spread;
    public float Reverb = 0.15f;
    public float Echo;

    public bool IsDrum => Drum != DrumKind.None;

    /// <summary>The instrument kinds a track may start from.</summary>
    public static IEnumerable<string> Kinds => Presets.Keys;

    /// <summary>A fresh copy of a kind's preset, or null for an unknown kind.</summary>
    public static Patch? Preset(string kind) => Presets.TryGetValue(kind, out var make) ? make() : null;

    private static readonly Dictionary<string, Func<Patch>> Presets = new(StringComparer.Ordinal)
    {
        // Round, warm bass: a filtered saw over a sine an octave below.
        ["bass"] = () => new Patch
        {
            Kind = "bass", Wave = Wave.Saw, Wave2 = Wave.Sine, Mix2 = 0.55f, Octave2 = -1, Cutoff = 320f, FilterEnv = 700f,
            FilterDecay = 0.12f, Resonance = 0.15f, KeyTrack = 0.3f, Attack = 0.004f, Decay = 0.25f, Sustain = 0.65f, Release = 0.07f,
            Volume = 0.5f, Reverb = 0.03f,
        },
        ["subbass"] = () => new Patch
        {
            Kind = "subbass", Wave = Wave.Sine, Wave2 = Wave.Triangle, Mix2 = 0.2f, Cutoff = 900f, KeyTrack = 0f, Attack = 0.006f,
            Decay = 0.4f, Sustain = 0.8f, Release = 0.08f, Volume = 0.55f, Reverb = 0f,
        },
        // Electric piano: a sine carrier with a decaying FM bark.
        ["keys"] = () => new Patch
        {
            Kind = "keys", Wave = Wave.Sine, FmRatio = 1f, FmIndex = 1.6f, FmDecay = 0.45f, Cutoff = 5000f, Attack = 0.002f,
            Decay = 1.3f, Sustain = 0.25f, Release = 0.3f, Volume = 0.3f, Spread = 0.5f, Reverb = 0.25f,
        },
        // A plucked string: a filter that snaps shut.
        ["pluck"] = () => new Patch
        {
            Kind = "pluck", Wave = Wave.Saw, Wave2 = Wave.Pulse, Mix2 = 0.4f, Detune = 4f, Cutoff = 500f, FilterEnv = 3200f,
            FilterDecay = 0.11f, Resonance = 0.2f, Attack = 0.001f, Decay = 0.4f, Sustain = 0f, Release = 0.25f, Volume = 0.3f,
            Spread = 0.4f, Reverb = 0.2f,
        },
        ["marimba"] = () => new Patch
        {
            Kind = "marimba", Wave = Wave.Sine, FmRatio = 4f, FmIndex = 1.1f, FmDecay = 0.04f, Cutoff = 6000f, Attack = 0.001f,
            Decay = 0.45f, Sustain = 0f, Release = 0.3f, Volume = 0.35f, Spread = 0.3f, Reverb = 0.2f,
        },
        ["bell"] = () => new Patch
        {
            Kind = "bell", Wave = Wave.Sine, FmRatio = 3.5f, FmIndex = 2.2f, FmDecay = 0.9f, Cutoff = 7000f, Attack = 0.001f,
            Decay = 1.6f, Sustain = 0f, Release = 1.2f, Volume = 0.22f, Spread = 0.5f, Reverb = 0.4f,
        },
        // Soft pad: two detuned saws behind a gentle filter, slow in and out.
        ["pad"] = () => new Patch
        {
            Kind = "pad", Wave = Wave.Saw, Wave2 = Wave.Saw, Mix2 = 0.5f, Detune = 11f, Cutoff = 1100f, KeyTrack = 0.2f,
            Resonance = 0.05f, Attack = 0.7f, Decay = 1.2f, Sustain = 0.8f, Release = 1.3f, Vibrato = 4f, VibratoRate = 0.4f,
            VibratoDelay = 0f, Volume = 0.16f, Spread = 0.7f, Reverb = 0.5f,
        },
        ["strings"] = () => new Patch
        {
            Kind = "strings", Wave = Wave.Saw, Wave2 = Wave.Saw, Mix2 = 0.5f, Detune = 7f, Cutoff = 2200f, KeyTrack = 0.3f,
            Attack = 0.22f, Decay = 0.8f, Sustain = 0.85f, Release = 0.6f, Vibrato = 9f, VibratoRate = 5f, VibratoDelay = 0.3f,
            Volume = 0.15f, Spread = 0.6f, Reverb = 0.45f,
        },
        ["organ"] = () => new Patch
        {
            Kind = "organ", Wave = Wave.Sine, Wave2 = Wave.Sine, Mix2 = 0.45f, Octave2 = 1, Cutoff = 3000f, Attack = 0.01f, Decay = 0.2f,
            Sustain = 0.9f, Release = 0.08f, Vibrato = 6f, VibratoRate = 6.5f, VibratoDelay = 0f, Volume = 0.18f, Spread = 0.4f, Reverb = 0.25f,
        },
        // Melody voices: rounded tones, never a bare square at full brightness.
        ["lead"] = () => new Patch
        {
            Kind = "lead", Wave = Wave.Triangle, Wave2 = Wave.Saw, Mix2 = 0.22f, Detune = 5f, Cutoff = 2200f, FilterEnv = 900f,
            FilterDecay = 0.25f, Attack = 0.012f, Decay = 0.35f, Sustain = 0.7f, Release = 0.18f, Vibrato = 14f, VibratoRate = 5.5f,
            VibratoDelay = 0.22f, Volume = 0.26f, Reverb = 0.25f, Echo = 0.18f,
        },
        ["flute"] = () => new Patch
        {
            Kind = "flute", Wave = Wave.Sine, Wave2 = Wave.Triangle, Mix2 = 0.25f, Octave2 = 1, Noise = 0.05f, Cutoff = 3200f,
            Attack = 0.06f, Decay = 0.3f, Sustain = 0.8f, Release = 0.15f, Vibrato = 18f, VibratoRate = 5f, VibratoDelay = 0.18f,
            Volume = 0.28f, Reverb = 0.3f, Echo = 0.15f,
        },
        ["brass"] = () => new Patch
        {
            Kind = "brass", Wave = Wave.Saw, Wave2 = Wave.Saw, Mix2 = 0.4f, Detune = 6f, Cutoff = 650f, FilterEnv = 1800f,
            FilterDecay = 0.3f, KeyTrack = 0.6f, Attack = 0.035f, Decay = 0.4f, Sustain = 0.75f, Release = 0.15f, Vibrato = 8f,
            VibratoDelay = 0.3f, Volume = 0.2f, Spread = 0.3f, Reverb = 0.3f,
        },
        ["arp"] = () => new Patch
        {
            Kind = "arp", Wave = Wave.Pulse, Width = 0.25f, Wave2 = Wave.Saw, Mix2 = 0.3f, Detune = 6f, Cutoff = 900f, FilterEnv = 1800f,
            FilterDecay = 0.09f, Resonance = 0.25f, Attack = 0.002f, Decay = 0.18f, Sustain = 0.1f, Release = 0.1f, Volume = 0.18f,
            Reverb = 0.25f, Echo = 0.25f,
        },
        ["kick"] = () => MakeDrum("kick", DrumKind.Kick, 52f, 0.32f, 0.8f),
        ["snare"] = () => MakeDrum("snare", DrumKind.Snare, 190f, 0.16f, 0.45f, reverb: 0.15f),
        ["clap"] = () => MakeDrum("clap", DrumKind.Clap, 1200f, 0.14f, 0.35f, reverb: 0.2f),
        ["hat"] = () => MakeDrum("hat", DrumKind.Hat, 8000f, 0.04f, 0.17f, pan: 0.25f),
        ["openhat"] = () => MakeDrum("openhat", DrumKind.OpenHat, 7500f, 0.22f, 0.13f, pan: 0.25f),
        ["shaker"] = () => MakeDrum("shaker", DrumKind.Shaker, 5500f, 0.06f, 0.13f, pan: -0.3f),
        ["tom"] = () => MakeDrum("tom", DrumKind.Tom, 110f, 0.3f, 0.45f, reverb: 0.15f),
        ["rim"] = () => MakeDrum("rim", DrumKind.Rim, 1700f, 0.03f, 0.22f, pan: -0.15f),
        ["cowbell"] = () => MakeDrum("cowbell", DrumKind.Cowbell, 560f, 0.2f, 0.14f, pan: 0.2f),
        ["crash"] = () => MakeDrum("crash", DrumKind.Crash, 6000f, 1.1f, 0.14f, reverb: 0.3f),
        ["tambourine"] = () => MakeDrum("tambourine", DrumKind.Tambourine, 7000f, 0.12f, 0.12f, pan: 0.35f),
    };

    private static Patch MakeDrum(string kind, DrumKind drum, float pitch, float length, float volume, float pan = 0f, float reverb = 0.06f)
        => new() { Kind = kind, Drum = drum, Pitch = pitch, Length = length, Volume = volume, Pan = pan, Reverb = reverb };
}
