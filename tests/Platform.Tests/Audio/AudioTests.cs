/*
 * Checks the synthesised sounds and the playback rules of AudioSource without a sound device.
 * Sources play into the engine's audio system, whose recorder keeps each play with its volume and
 * pitch, and the tests read the results from there. Clips come from SoundSynth by name.
 */
using Railshot.Platform.Audio;

namespace Railshot.Platform.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private NullAudioBackend Plays => AudioSystem.Of(_host.Engine).Recorder!;

    public static TheoryData<string> Clips => new(SoundSynth.Names);

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_synthesised_clip_is_short_audible_and_within_range(string name)
    {
        var clip = SoundSynth.Get(name)!;
        Assert.InRange(clip.length, 0.03f, 1.5f);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        Assert.True(clip.Samples.Max(MathF.Abs) > 0.2f);
        // Make computes the samples afresh, so equality shows the synthesis is repeatable, while
        // Get has to hand out one shared clip.
        Assert.Equal(clip.Samples, SoundSynth.Make(name));
        Assert.Same(clip, SoundSynth.Get(name));
    }

    [Fact]
    public void One_shots_are_counted_at_their_volume_and_the_sources_pitch()
    {
        var src = new GameObject("cam").AddComponent<AudioSource>();
        src.volume = 0.5f;
        src.pitch = 1.03f;
        src.PlayOneShot(SoundSynth.Get("shot"), 0.3f);
        src.PlayOneShot(SoundSynth.Get("shot"), 0.3f);
        src.PlayOneShot(null);
        // The last entry is still the second shot because the null clip recorded nothing. Its
        // volume is 0.5 * 0.3 = 0.15.
        var p = Plays.Plays[^1];
        Assert.Equal(2, Plays.PlayCount("shot"));
        Assert.Equal(0.15f, p.Volume, 4);
        Assert.Equal(1.03f, p.Pitch, 4);
        Assert.False(src.isPlaying);

        AudioListener.volume = 0.5f;
        src.mute = true;
        src.PlayOneShot(SoundSynth.Get("hit"));
        // A muted shot is still recorded, at volume 0.
        Assert.Equal(0f, Plays.Plays[^1].Volume);
    }

    [Fact]
    public void Play_runs_the_clip_for_its_length_in_real_time_unless_stopped_or_looping()
    {
        var go = new GameObject("src");
        // The object is inactive while the clip is assigned, because the source plays on awake and
        // needs its clip by then.
        go.SetActive(false);
        var src = go.AddComponent<AudioSource>();
        src.clip = SoundSynth.Get("coin");
        go.SetActive(true); // plays on awake
        Assert.True(src.isPlaying);
        Assert.Equal(1, Plays.PlayCount("coin"));

        Time.timeScale = 0f; // sounds keep real time
        _host.StepSeconds(src.clip!.length + 0.05f);
        Assert.False(src.isPlaying);

        src.loop = true;
        src.Play();
        _host.StepSeconds(2f);
        Assert.True(src.isPlaying);
        src.Stop();
        Assert.False(src.isPlaying);
        Assert.Equal(2, Plays.Stops); // the restart stopped the first voice, then Stop the second
    }
}
