namespace Railshot.Platform.Audio;

/// <summary>
/// The engine's sound output. Headless engines start with the silent <see cref="NullAudioBackend"/>; the
/// window host installs the real one (or keeps the silent one when there is no sound device).
/// </summary>
public sealed class AudioSystem : EngineSystem, IDisposable
{
    private readonly Engine _engine;
    private IAudioBackend _backend;

    private AudioSystem(Engine engine)
    {
        _engine = engine;
        _backend = new NullAudioBackend(() => engine.Clock.frameCount);
        _vary = (uint)engine.Seed * 2654435761u ^ 0x5bd1e995u;
        if (_vary == 0) _vary = 1;
    }

    // Its own sequence, seeded by the run's seed: varying a sound never moves the game's random numbers.
    private uint _vary;

    /// <summary>The volume and pitch factors for one play of <paramref name="clip"/> (1 and 1 for a clip that does not vary).</summary>
    internal (float Volume, float Pitch) Vary(AudioClip clip)
    {
        if (clip.PitchSpread <= 0f && clip.VolumeSpread <= 0f) return (1f, 1f);
        float a = NextVary(), b = NextVary();
        return (1f + clip.VolumeSpread * a, 1f + clip.PitchSpread * b);
    }

    private float NextVary()
    {
        uint s = _vary;
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        _vary = s;
        return s / (float)uint.MaxValue * 2f - 1f;
    }

    public static AudioSystem Of(Engine engine) => engine.Service(static e => new AudioSystem(e));

    internal static AudioSystem Current => Of(Engine.Current);

    internal IAudioBackend Backend
    {
        get => _backend;
        set
        {
            if (ReferenceEquals(value, _backend)) return;
            _backend.Dispose();
            _backend = value;
        }
    }

    /// <summary>The silent backend's record, when that is the one in use.</summary>
    public NullAudioBackend? Recorder => _backend as NullAudioBackend;

    /// <summary>Master volume, 0..1.</summary>
    internal float Volume = 1f;

    /// <summary>The player's volumes, 0..1: master (0 when muted), and the music (<see cref="MusicSystem"/>) and effects shares.</summary>
    internal float PlayerMaster { get; private set; } = 1f;
    internal float PlayerMusic { get; private set; } = 1f;
    internal float PlayerEffects { get; private set; } = 1f;

    /// <summary>Counts changes of the player's volumes, so playing voices follow them.</summary>
    internal int PlayerVersion { get; private set; }

    internal void SetPlayerVolumes(float master, float music, float effects, bool mute)
    {
        PlayerMaster = mute ? 0f : MathUtil.Clamp01(master);
        PlayerMusic = MathUtil.Clamp01(music);
        PlayerEffects = MathUtil.Clamp01(effects);
        PlayerVersion++;
    }

    internal float PlayerGain(bool music) => PlayerMaster * (music ? PlayerMusic : PlayerEffects);

    internal bool Paused { get; private set; }

    /// <summary>Seconds of real time, which is what sounds play in.</summary>
    internal float Now => _engine.Clock.unscaledTime;

    internal void SetPaused(bool paused)
    {
        if (Paused == paused) return;
        Paused = paused;
        _backend.Pause(paused);
    }

    internal readonly HashSet<AudioSource> Sources = new();

    public override void EndFrame()
    {
        foreach (var s in Sources) s.Sync();
        _backend.Update();
    }

    public void Dispose() => _backend.Dispose();
}
