using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Railshot.Platform.Audio.Music;
using RL = Raylib_cs;

namespace Railshot.Platform.Audio;

/// <summary>
/// Plays clips on the sound device through Raylib. Each clip is loaded once with a few aliases so
/// one-shots overlap; the oldest voice of a clip is taken when all of them are busy.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private const int VoicesPerClip = 6;

    /// <summary>
    /// Voices, Handles and Loops share one slot index; a handle of 0 marks a slot that no caller
    /// can reach.
    /// </summary>
    private sealed class ClipVoices
    {
        public RL.Sound Source;
        public readonly RL.Sound[] Voices = new RL.Sound[VoicesPerClip];
        public readonly int[] Handles = new int[VoicesPerClip];
        public readonly bool[] Loops = new bool[VoicesPerClip];
        /// <summary>
        /// Where the next search for a free slot starts: one past the slot used last.
        /// </summary>
        public int Next;
    }

    private readonly Dictionary<AudioClip, ClipVoices> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, (ClipVoices Clip, int Slot)> _voices = new();
    private int _nextHandle;
    private bool _paused;
    private RL.AudioStream _music;
    private bool _streaming;

    private RaylibAudioBackend() { }

    public bool IsAudible => true;

    /// <summary>Opens the sound device; null (after one log line) when there is none.</summary>
    public static RaylibAudioBackend? TryOpen(Action<string> log)
    {
        try
        {
            // The sound library lists every device it fails to open on stderr; the one line below says it all.
            using (QuietStderr.Begin()) RL.Raylib.InitAudioDevice();
            if (!RL.Raylib.IsAudioDeviceReady())
            {
                log("No audio device; the game runs silent.");
                return null;
            }
            return new RaylibAudioBackend();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // The native library or one of its functions is missing; other exceptions reach the
            // caller.
            log($"No audio ({ex.GetType().Name}); the game runs silent.");
            return null;
        }
    }

    private ClipVoices Load(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var cv)) return cv;
        cv = new ClipVoices();
        var pcm = new short[clip.Samples.Length];
        // Scales to 16 bits, so 0.5 becomes 16383; the clamp keeps samples outside -1..1 from
        // wrapping round to the opposite sign.
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp((int)(clip.Samples[i] * 32767f), short.MinValue, short.MaxValue);
        // Pinned only for the load, because Raylib copies the samples into its own buffer.
        fixed (short* p = pcm)
        {
            var wave = new RL.Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.frequency, SampleSize = 16, Channels = 1, Data = p };
            cv.Source = RL.Raylib.LoadSoundFromWave(wave);
        }
        // Aliases share the source's samples but have their own position, volume and pitch.
        for (int i = 0; i < VoicesPerClip; i++) cv.Voices[i] = RL.Raylib.LoadSoundAlias(cv.Source);
        _clips[clip] = cv;
        return cv;
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (clip.Samples.Length == 0) return 0;
        var cv = Load(clip);
        int slot = -1;
        // Searches round from Next: when it is 4, the order is 4, 5, 0, 1, 2, 3.
        for (int i = 0; i < VoicesPerClip; i++)
        {
            int k = (cv.Next + i) % VoicesPerClip;
            if (!RL.Raylib.IsSoundPlaying(cv.Voices[k])) { slot = k; break; }
        }
        // Every slot is sounding, so the one at Next is cut off and reused.
        if (slot < 0) slot = cv.Next;
        cv.Next = (slot + 1) % VoicesPerClip;
        var s = cv.Voices[slot];
        // Retires the slot's old handle, or its holder could stop or change the new sound.
        if (cv.Handles[slot] != 0) _voices.Remove(cv.Handles[slot]);
        RL.Raylib.StopSound(s);
        RL.Raylib.SetSoundVolume(s, volume);
        RL.Raylib.SetSoundPitch(s, pitch);
        RL.Raylib.PlaySound(s);
        // A voice started during a pause is held at once and resumes with the others.
        if (_paused) RL.Raylib.PauseSound(s);
        int handle = ++_nextHandle;
        cv.Handles[slot] = handle;
        cv.Loops[slot] = loop;
        _voices[handle] = (cv, slot);
        return handle;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        RL.Raylib.StopSound(v.Clip.Voices[v.Slot]);
        v.Clip.Handles[v.Slot] = 0;
        v.Clip.Loops[v.Slot] = false;
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) RL.Raylib.SetSoundVolume(v.Clip.Voices[v.Slot], volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v)) RL.Raylib.SetSoundPitch(v.Clip.Voices[v.Slot], pitch);
    }

    public void Pause(bool paused)
    {
        _paused = paused;
        if (_streaming)
        {
            if (paused) RL.Raylib.PauseAudioStream(_music);
            else RL.Raylib.ResumeAudioStream(_music);
        }
        foreach (var (clip, slot) in _voices.Values)
        {
            if (paused) RL.Raylib.PauseSound(clip.Voices[slot]);
            else RL.Raylib.ResumeSound(clip.Voices[slot]);
        }
    }

    public void Update()
    {
        // Raylib does not count a paused sound as playing, so without this return a pause would
        // restart loops and retire one-shots.
        if (_paused) return;
        foreach (var cv in _clips.Values)
            for (int i = 0; i < VoicesPerClip; i++)
            {
                if (cv.Handles[i] == 0 || RL.Raylib.IsSoundPlaying(cv.Voices[i])) continue;
                // Loops are replayed here under the same handle, so the caller's handle stays
                // valid.
                if (cv.Loops[i]) RL.Raylib.PlaySound(cv.Voices[i]);
                else
                {
                    _voices.Remove(cv.Handles[i]);
                    cv.Handles[i] = 0;
                }
            }
    }

    public void AttachMusic(MusicMixer? mixer)
    {
        if (mixer is null)
        {
            StopMusic();
            return;
        }
        if (_streaming)
        {
            MusicFeed.Mixer = mixer;
            return;
        }
        MusicFeed.Begin(mixer);
        // Float stereo, filled by the device's own thread as it needs it: a slow frame never starves the music.
        _music = RL.Raylib.LoadAudioStream(MusicTrack.Rate, 32, 2);
        if (!RL.Raylib.IsAudioStreamValid(_music)) return;
        RL.Raylib.SetAudioStreamCallback(_music, &MusicFeed.Fill);
        RL.Raylib.PlayAudioStream(_music);
        if (_paused) RL.Raylib.PauseAudioStream(_music);
        _streaming = true;
    }

    /// <summary>Fades the music out over a few milliseconds, so quitting does not end on a click, then closes its stream.</summary>
    private void StopMusic()
    {
        if (!_streaming) return;
        if (!_paused) MusicFeed.FadeOut(TimeSpan.FromMilliseconds(250));
        RL.Raylib.StopAudioStream(_music);
        RL.Raylib.UnloadAudioStream(_music);
        MusicFeed.Mixer = null;
        _streaming = false;
    }

    public void Dispose()
    {
        StopMusic();
        foreach (var cv in _clips.Values)
        {
            foreach (var s in cv.Voices) RL.Raylib.UnloadSoundAlias(s);
            RL.Raylib.UnloadSound(cv.Source);
        }
        _clips.Clear();
        _voices.Clear();
        RL.Raylib.CloseAudioDevice();
    }
}

/// <summary>
/// The bridge from the sound device's thread to the music mixer. It never throws into native code, and it
/// keeps to real time: a device that asks far faster than sound plays (ALSA's null device) gets silence
/// instead of a core spent on music nobody hears.
/// </summary>
internal static unsafe class MusicFeed
{
    private const int FadeFrames = MusicTrack.Rate / 25;

    public static volatile MusicMixer? Mixer;
    private static readonly Stopwatch Clock = new();
    private static long _rendered;
    private static volatile int _fadeLeft = -1;

    public static void Begin(MusicMixer mixer)
    {
        Mixer = mixer;
        _rendered = 0;
        _fadeLeft = -1;
        Clock.Restart();
    }

    /// <summary>Asks the next blocks to fade to silence and waits (at most <paramref name="limit"/>) until they have.</summary>
    public static void FadeOut(TimeSpan limit)
    {
        _fadeLeft = FadeFrames;
        var wait = Stopwatch.StartNew();
        while (_fadeLeft > 0 && wait.Elapsed < limit) Thread.Sleep(5);
        // A little silence after the fade, so what the device still holds when it closes is quiet too.
        if (_fadeLeft == 0) Thread.Sleep(60);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        var mixer = Mixer;
        long allowed = (long)(Clock.Elapsed.TotalSeconds * MusicTrack.Rate) + MusicTrack.Rate;
        if (mixer is null || _fadeLeft == 0 || _rendered > allowed)
        {
            output.Clear();
            return;
        }
        try
        {
            mixer.Render(output, (int)frames);
            _rendered += frames;
            int fade = _fadeLeft;
            if (fade > 0)
            {
                for (int i = 0; i < (int)frames; i++)
                {
                    float g = Math.Max(0, fade - i) / (float)FadeFrames;
                    output[2 * i] *= g;
                    output[2 * i + 1] *= g;
                }
                _fadeLeft = Math.Max(0, fade - (int)frames);
            }
        }
        catch (Exception)
        {
            output.Clear();
        }
    }
}

/// <summary>Points the process's stderr at /dev/null for a while (Linux), for native libraries that chatter.</summary>
internal sealed class QuietStderr : IDisposable
{
    private readonly int _saved = -1;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "dup")]
    private static extern int Dup(int fd);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "dup2")]
    private static extern int Dup2(int from, int to);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "open")]
    private static extern int Open([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPStr)] string path, int flags);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);

    private QuietStderr()
    {
        // Elsewhere _saved stays -1, which makes Dispose do nothing.
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            Console.Error.Flush();
            int devNull = Open("/dev/null", 1);
            if (devNull < 0) return;
            // Duplicates the real stderr so Dispose can put it back. Once descriptor 2 points at
            // /dev/null, the extra devNull descriptor can be closed.
            _saved = Dup(2);
            Dup2(devNull, 2);
            Close(devNull);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _saved = -1;
        }
    }

    public static QuietStderr Begin() => new();

    public void Dispose()
    {
        if (_saved < 0) return;
        Dup2(_saved, 2);
        Close(_saved);
    }
}
