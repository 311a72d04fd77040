namespace Railshot.Platform.Audio.Music;

/// <summary>
/// A piece of music ready to play: its instruments and every note, in sample frames from the start of
/// one pass. A looping track starts over exactly <see cref="LoopFrames"/> after it began; a sting plays
/// once and rings out for its tail. Read from content/music by <see cref="TrackReader"/>; never changed after.
/// </summary>
public sealed class MusicTrack
{
    public const int Rate = 44100;

    internal MusicTrack(string name, string title, float tempo, int bars, int beatsPerBar, bool loop, int tailFrames,
        float volume, float reverb, float echoSteps, float echoFeedback, string[] instruments, Patch[] patches, NoteEvent[] events)
    {
        Name = name;
        Title = title;
        Tempo = tempo;
        Bars = bars;
        BeatsPerBar = beatsPerBar;
        Loop = loop;
        Volume = volume;
        Reverb = reverb;
        EchoSteps = echoSteps;
        EchoFeedback = echoFeedback;
        _instruments = instruments;
        Patches = patches;
        Events = events;
        LoopFrames = FramesAt(tempo, bars * beatsPerBar);
        TailFrames = loop ? 0 : tailFrames;
    }

    public string Name { get; }
    public string Title { get; }
    public float Tempo { get; }
    public int Bars { get; }
    internal int BeatsPerBar { get; }
    public bool Loop { get; }
    internal float Volume { get; }
    internal float Reverb { get; }
    /// <summary>The echo's delay in sixteenth notes (0 for none) and how much of it comes back.</summary>
    internal float EchoSteps { get; }
    internal float EchoFeedback { get; }
    /// <summary>The instruments' names, as the file gives them; <see cref="Patches"/> in the same order.</summary>
    public IReadOnlyList<string> Instruments => _instruments;

    private readonly string[] _instruments;
    internal Patch[] Patches { get; }
    internal NoteEvent[] Events { get; }

    /// <summary>Frames in one pass of the bars.</summary>
    public int LoopFrames { get; }

    /// <summary>Frames a sting rings on after its last bar.</summary>
    internal int TailFrames { get; }

    /// <summary>Frames a sting lasts, tail included; one pass for a looping track.</summary>
    public int Frames => LoopFrames + TailFrames;

    public float Seconds => Frames / (float)Rate;

    public int NoteCount => Events.Length;

    /// <summary>Bytes the track holds: its notes and instruments.</summary>
    public long Bytes => Events.Length * (long)System.Runtime.CompilerServices.Unsafe.SizeOf<NoteEvent>() + Patches.Length * 200L;

    /// <summary>The same track with only <paramref name="instrument"/> playing (null when it has no such instrument).</summary>
    public MusicTrack? Solo(string instrument)
    {
        int k = Array.IndexOf(_instruments, instrument);
        if (k < 0) return null;
        return new MusicTrack(Name, Title, Tempo, Bars, BeatsPerBar, Loop, TailFrames, Volume, Reverb, EchoSteps, EchoFeedback,
            _instruments, Patches, Events.Where(e => e.Patch == k).ToArray());
    }

    internal static int FramesAt(float tempo, double beats) => (int)Math.Round(beats * 60.0 / tempo * Rate);

    public override string ToString() => Name;
}

/// <summary>One note (or drum hit) of a track.</summary>
internal struct NoteEvent
{
    public int Start;
    /// <summary>Frames until the note is let go.</summary>
    public int Length;
    public short Patch;
    public byte Midi;
    /// <summary>The least intensity at which the note plays (layers that join as the music rises).</summary>
    public byte MinIntensity;
    public float Velocity;
    /// <summary>Added to the instrument's own pan, for chords spread across the field.</summary>
    public float Pan;
    /// <summary>Seeds the note's noise, so every pass sounds the same.</summary>
    public uint Seed;
}
