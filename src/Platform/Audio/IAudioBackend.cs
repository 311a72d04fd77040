namespace Railshot.Platform.Audio;

/// <summary>What plays sounds: the sound card through Raylib in a window, a counting stand-in headless.</summary>
internal interface IAudioBackend : IDisposable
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

    /// <summary>Streams the music from <paramref name="mixer"/> (null: stops it). The silent stand-in only remembers it.</summary>
    void AttachMusic(Railshot.Platform.Audio.Music.MusicMixer? mixer);
}
