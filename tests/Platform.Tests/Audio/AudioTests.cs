/*
 * Checks sound synthesis, one-shot and looping playback, the volume settings and the music system
 * without a sound card. Each test acts on an AudioSource or the MusicSystem of a headless host,
 * then reads what the recording backend noted: clip names, volumes, pitches and stops. Time passes
 * only when a test steps the host, so anything that depends on it is asserted after a step.
 * Objects are created in whichever engine is current, which matters where a test builds a second
 * host.
 */
using Railshot.Platform.Audio;
using Railshot.Platform.Content;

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
        // Peak amplitude, taken on absolute values so that a mostly negative wave counts too.
        Assert.True(clip.Samples.Max(MathF.Abs) > 0.2f);
        // Make must give the same samples as the clip already fetched, so synthesis has to be
        // repeatable; Get must hand back the very same instance.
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
        // The null one-shot adds no record, so the last play is still the second shot, at 0.5 *
        // 0.3 = 0.15.
        var p = Plays.Plays[^1];
        Assert.Equal(2, Plays.PlayCount("shot"));
        Assert.Equal(0.15f, p.Volume, 4);
        Assert.Equal(1.03f, p.Pitch, 4);
        Assert.False(src.isPlaying);

        AudioListener.volume = 0.5f;
        // A muted source still leaves a record, at volume 0, so the test can look at the last
        // play.
        src.mute = true;
        src.PlayOneShot(SoundSynth.Get("hit"));
        Assert.Equal(0f, Plays.Plays[^1].Volume);
    }

    [Fact]
    public void Play_runs_the_clip_for_its_length_in_real_time_unless_stopped_or_looping()
    {
        var go = new GameObject("src");
        // Kept inactive until the clip is assigned; otherwise the source would wake with nothing
        // to play.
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

    private const string Tune = """
        { "tempo": 120, "bars": 1, "instruments": {"k": {"kind": "kick"}, "a": {"kind": "lead"}},
          "parts": [{"play": "k", "bars": ["x.x."]}, {"play": "a", "bars": ["C5 E5 G5 C6"]}] }
        """;

    private MusicSystem MusicWith(params string[] tracks)
    {
        var content = new MemoryContent();
        // Every requested name gets the same tune. With no names the library is empty, which the
        // missing-track test relies on.
        foreach (var t in tracks) content.Add($"music/{t}.json", Tune);
        _host.Engine.SetService(new ContentLibrary(_host.Engine, content));
        return MusicSystem.Of(_host.Engine);
    }

    [Fact]
    public void Music_follows_the_music_volume_effects_and_the_minigun_loop_the_effects_volume_and_mute_silences_both()
    {
        var music = MusicWith("t");
        var audio = AudioSystem.Of(_host.Engine);
        music.Play("t");
        _host.StepSeconds(1f);
        Assert.Equal(1f, music.GainOf("t"), 3);

        audio.SetPlayerVolumes(1f, music: 0.5f, effects: 0.25f, mute: false);
        // The new volumes are given one step to take effect before the music gain is read.
        _host.Step();
        var src = new GameObject("gun").AddComponent<AudioSource>();
        src.PlayOneShot(SoundSynth.Get("click"));
        src.clip = SoundSynth.Get("minigun");
        src.loop = true;
        src.Play();
        Assert.Equal(0.5f, music.GainOf("t"), 3);
        // The last two records are the click and the minigun loop, both at full source volume
        // times the effects volume: 1 * 0.25.
        Assert.All(Plays.Plays.TakeLast(2), p => Assert.Equal(0.25f, p.Volume, 4));

        audio.SetPlayerVolumes(1f, music: 0.5f, effects: 0.25f, mute: true);
        _host.Step();
        src.PlayOneShot(SoundSynth.Get("click"));
        Assert.Equal(0f, music.GainOf("t"));
        Assert.Equal(0f, Plays.Plays[^1].Volume);
    }

    [Fact]
    public void Repeated_shots_vary_a_little_in_pitch_and_volume_the_same_way_for_the_same_seed()
    {
        float[] Pitches(int seed)
        {
            using var host = new HeadlessHost(seed);
            var src = new GameObject("gun").AddComponent<AudioSource>();
            for (int i = 0; i < 12; i++) src.PlayOneShot(SoundSynth.Get("pistol"), 0.3f);
            var plays = AudioSystem.Of(host.Engine).Recorder!.Plays;
            // Volume may stray 10% either way, so a shot asked for at 0.3 lands between 0.27 and
            // 0.33.
            Assert.All(plays, p => Assert.InRange(p.Volume, 0.3f * 0.9f, 0.3f * 1.1f));
            Assert.All(plays, p => Assert.InRange(p.Pitch, 0.95f, 1.05f));
            return plays.Select(p => p.Pitch).ToArray();
        }
        var a = Pitches(3);
        Assert.True(a.Distinct().Count() > 8, "the shots do not vary");
        Assert.Equal(a, Pitches(3));
        Assert.NotEqual(a, Pitches(4));
        // Pitches built hosts of its own, so this fixture's engine is made current again before
        // the test ends.
        _host.Engine.MakeCurrent();
    }

    [Fact]
    public void A_missing_track_is_logged_once_and_stays_silent()
    {
        var music = MusicWith();
        music.Play("nowhere");
        music.Play("nowhere");
        _host.Step(5);
        Assert.Null(music.Current);
        Assert.Equal(0f, music.Level);
        Assert.Single(_host.LogLines, l => l.Contains("music: no track 'nowhere'", StringComparison.Ordinal));
    }
}
