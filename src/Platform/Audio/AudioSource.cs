namespace Railshot.Platform.Audio;

/// <summary>
/// Plays clips. <see cref="Play"/> runs the source's own clip on its one voice (restarting it);
/// <see cref="PlayOneShot(AudioClip, float)"/> fires extra sounds that overlap and that <see cref="Stop"/> leaves alone.
/// Sounds play in real time, whatever the time scale.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;

    /// <summary>0..1.</summary>
    public float volume = 1f;

    /// <summary>Playback speed; also raises the tone.</summary>
    public float pitch = 1f;

    public bool loop;

    public bool playOnAwake = true;

    public bool mute;

    /// <summary>0 flat, 1 placed in the world (accepted; every sound plays flat).</summary>
    public float spatialBlend;

    private int _voice;
    private float _startedAt;
    private float _length;
    private bool _playing;
    private float _lastVolume = -1f;
    private float _lastPitch = -1f;
    private int _lastPlayerVersion;

    /// <summary>True while the clip started by <see cref="Play"/> is sounding.</summary>
    public bool isPlaying
    {
        get
        {
            if (!_playing) return false;
            if (loop) return true;
            if (AudioSystem.Current.Now - _startedAt < _length) return true;
            _playing = false;
            return false;
        }
    }

    public void Play()
    {
        if (clip is null) return;
        var sys = AudioSystem.Current;
        if (_voice != 0) sys.Backend.Stop(_voice);
        float p = SafePitch(pitch);
        _voice = sys.Backend.Play(clip, EffectiveVolume(volume), p, loop);
        _lastVolume = volume;
        _lastPlayerVersion = sys.PlayerVersion;
        _lastPitch = pitch;
        _startedAt = sys.Now;
        _length = clip.length / p;
        _playing = true;
    }

    /// <summary>Plays <paramref name="oneShot"/> once at the source's volume times <paramref name="volumeScale"/>, over anything already sounding.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) return;
        var sys = AudioSystem.Current;
        var (v, p) = sys.Vary(oneShot);
        sys.Backend.Play(oneShot, EffectiveVolume(volume * volumeScale * v), SafePitch(pitch * p), false);
    }

    public void Stop()
    {
        if (_voice != 0) AudioSystem.Current.Backend.Stop(_voice);
        _voice = 0;
        _playing = false;
    }

    // Every clip is an effect, a looping one (the minigun's rattle) too: the music plays through MusicSystem.
    private float EffectiveVolume(float v) => mute ? 0f : MathUtil.Clamp01(v) * AudioSystem.Current.Volume * AudioSystem.Current.PlayerGain(music: false);

    private static float SafePitch(float p) => float.IsNaN(p) || MathF.Abs(p) < 0.01f ? 0.01f : MathF.Min(MathF.Abs(p), 8f);

    internal override void SetLive(bool live)
    {
        var sys = AudioSystem.Current;
        if (live)
        {
            sys.Sources.Add(this);
            if (playOnAwake && clip is not null) Play();
        }
        else
        {
            sys.Sources.Remove(this);
            Stop();
        }
    }

    /// <summary>Keeps a playing voice in step with volume and pitch changes (called by the engine each frame).</summary>
    internal void Sync()
    {
        if (_voice == 0 || !_playing) return;
        var sys = AudioSystem.Current;
        var b = sys.Backend;
        if (volume != _lastVolume || sys.PlayerVersion != _lastPlayerVersion)
        {
            b.SetVolume(_voice, EffectiveVolume(volume));
            _lastVolume = volume;
            _lastPlayerVersion = sys.PlayerVersion;
        }
        if (pitch != _lastPitch)
        {
            b.SetPitch(_voice, SafePitch(pitch));
            _lastPitch = pitch;
        }
    }
}
