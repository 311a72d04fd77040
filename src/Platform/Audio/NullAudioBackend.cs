namespace Railshot.Platform.Audio;

/// <summary>Plays nothing and remembers every request, so tests can check what the game would have heard.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private int _next;
    private readonly Func<int> _frame;

    internal NullAudioBackend(Func<int>? frame = null) => _frame = frame ?? (static () => 0);

    public readonly List<PlayRecord> Plays = new();

    internal int Stops { get; private set; }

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

    /// <summary>The mixer a sound device would be streaming.</summary>
    internal Railshot.Platform.Audio.Music.MusicMixer? Music { get; private set; }

    public void AttachMusic(Railshot.Platform.Audio.Music.MusicMixer? mixer) => Music = mixer;

    public void Dispose() { }
}
