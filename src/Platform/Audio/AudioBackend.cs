namespace Railshot.Platform.Audio;

/// <summary>What plays sounds: the sound card through Raylib in a window, a counting stand-in headless.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False for the silent stand-in.</summary>
    bool IsAudible { get; }

    /// <summary>Starts a voice and returns its handle (0 when nothing could be started).</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    void Pause(bool paused);

    /// <summary>Once a frame: restarts looping voices that ran out, drops finished ones.</summary>
    void Update();
}

/// <summary>One sound started, as the silent backend records it.</summary>
public readonly record struct PlayRecord(string Clip, float Volume, float Pitch, bool Loop, int Frame);

/// <summary>Plays nothing and remembers every request, so tests can check what the game would have heard.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private int _next;
    private readonly Func<int> _frame;

    public NullAudioBackend(Func<int>? frame = null) => _frame = frame ?? (static () => 0);

    public readonly List<PlayRecord> Plays = new();

    public int Stops { get; private set; }

    public bool IsAudible => false;

    public int PlayCount(string clip) => Plays.Count(p => p.Clip == clip);

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        // Keep the record bounded on very long headless runs.
        if (Plays.Count >= 100_000) Plays.RemoveRange(0, 50_000);
        Plays.Add(new PlayRecord(clip.name, volume, pitch, loop, _frame()));
        return ++_next;
    }

    public void Stop(int voice) => Stops++;

    public void SetVolume(int voice, float volume) { }

    public void SetPitch(int voice, float pitch) { }

    public void Pause(bool paused) { }

    public void Update() { }

    public void Dispose() { }
}
