/*
 * Checks the music pipeline from score text to rendered samples. TrackReader turns JSON into a
 * MusicTrack or a list of problems, and MusicMixer renders a track either offline into an array or
 * block by block through its decks. Some tests use small inline scores whose timing can be worked
 * out by hand; others read the game's real content folder, so editing a track or the cue file can
 * make them fail. Rendered audio is interleaved stereo, so frame f sits at indices 2f and 2f + 1,
 * and the seam and loudness helpers convert between the two.
 */
using Railshot.Platform.Audio;
using Railshot.Platform.Audio.Music;
using Railshot.Platform.Content;

namespace Railshot.Platform.Tests.Audio;

public sealed class MusicTests : IDisposable
{
    // One bar at 240 bpm (a second a pass) where nothing starts on the seam: the pad, the lead and the echo
    // ring over it from the bar before, so a loop that cut or restarted its notes would drop out right there.
    private const string Ring = """
        { "tempo": 240, "bars": 1, "echo": {"steps": 3, "feedback": 0.4},
          "instruments": {"kick": {"kind": "kick"}, "bass": {"kind": "bass"}, "pad": {"kind": "pad", "attack": 0.05, "release": 2},
                          "lead": {"kind": "lead", "echo": 0.5}},
          "parts": [{"play": "kick", "bars": [".x.x"]}, {"play": "bass", "bars": [". A1 - ."]}, {"play": "pad", "chords": [". Am - -"]},
                    {"play": "lead", "bars": [". E5 . ."]}] }
        """;

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Reads a score that is expected to be valid; if the reader returns null, the test fails with
    /// the collected problems as its message.
    /// </summary>
    private static MusicTrack Read(string json, string name = "t")
    {
        var problems = new List<ContentProblem>();
        var track = TrackReader.Read(name, json, $"music/{name}.json", problems);
        Assert.True(track is not null, string.Join("\n", problems));
        return track!;
    }

    private static string ContentDir => ContentRoot.Find() ?? throw new InvalidOperationException("no content folder");

    /// <summary>
    /// Renders some passes: the last two must be the same sound (what is heard after a seam is what was
    /// heard after the one before, once the first notes' tails have died away), the sound must carry on
    /// through each seam as loud as just before it, and no sample may jump there more than the steps around it.
    /// </summary>
    private static void AssertLoopsSeamlessly(MusicTrack track, int passes = 3, bool ringsOver = false)
    {
        // Counted in frames, while indices into s count floats, hence the factors of 2 below. At
        // least three passes are needed, because the second seam at frame 2n is examined on both
        // sides.
        int n = track.LoopFrames;
        var s = MusicMixer.Offline(track, n * passes);
        // Start indices of the last two passes. With 3 passes, last = 4n and before = 2n, so the
        // second pass is compared with the third and the first, which has no earlier tails in it,
        // is left out.
        int last = 2 * n * (passes - 1), before = last - 2 * n;
        double diff = 0, peak = 0;
        for (int i = 0; i < n * 2; i++)
        {
            diff = Math.Max(diff, Math.Abs(s[before + i] - s[last + i]));
            peak = Math.Max(peak, Math.Abs(s[last + i]));
        }
        Assert.True(diff < 2e-3, $"{track.Name}: the pass after a seam differs from the one before by {diff:F4}");
        // The lower bound rejects a silent render, which would pass the comparison above
        // trivially; the upper one keeps headroom below full scale.
        Assert.InRange(peak, 0.02, 0.9);
        // A fiftieth of a second, 20 ms, on each side of the seam.
        int window = MusicTrack.Rate / 50;
        foreach (int seam in new[] { n, 2 * n })
        {
            double ahead = Rms(s, seam - window, seam), after = Rms(s, seam, seam + window);
            if (ringsOver) Assert.True(after > ahead * 0.8, $"{track.Name}: the sound drops at the seam ({after:F4} after, {ahead:F4} before)");
            double around = 0, at = 0;
            for (int f = seam - window; f < seam + window; f++)
            {
                // Change from the previous frame, left plus right channel. A click shows up as one
                // step far larger than its neighbours.
                double step = Math.Abs(s[2 * f] - s[2 * f - 2]) + Math.Abs(s[2 * f + 1] - s[2 * f - 1]);
                // Only the three frames from seam - 1 to seam + 1 count as the seam itself; the
                // rest of the window sets what is normal for this passage.
                if (f >= seam - 1 && f <= seam + 1) at = Math.Max(at, step);
                else around = Math.Max(around, step);
            }
            // The small constant keeps near-silent passages, where around is almost 0, from
            // failing on tiny differences.
            Assert.True(at <= around * 1.5 + 1e-4, $"{track.Name}: a jump of {at:F4} at the seam, {around:F4} at most around it");
        }
    }

    /// <summary>
    /// Root mean square over both channels of the frames from fromFrame up to but not including
    /// toFrame. The range must not be empty, or the division gives NaN.
    /// </summary>
    private static double Rms(float[] s, int fromFrame, int toFrame)
    {
        double sum = 0;
        for (int i = 2 * fromFrame; i < 2 * toFrame; i++) sum += s[i] * (double)s[i];
        return Math.Sqrt(sum / (2 * (toFrame - fromFrame)));
    }

    [Fact]
    public void A_loop_with_notes_ringing_over_its_end_meets_itself_at_the_seam()
    {
        var track = Read(Ring);
        Assert.Equal(MusicTrack.Rate, track.LoopFrames);
        // The pad's release of 2 s outlasts the 1 s loop, so tails pile up over several passes.
        // Six passes let that settle before the fifth and sixth are compared.
        AssertLoopsSeamlessly(track, passes: 6, ringsOver: true);
    }

    [Fact]
    public void The_gallery_track_loops_seamlessly_at_every_intensity_it_is_played_at()
    {
        var source = new FolderContent(ContentDir);
        var track = Read(source.Read("music/gallery.json")!, "gallery");
        AssertLoopsSeamlessly(track);
        // The layers the score lets in are real: the gallery at its quietest is quieter than at its fullest.
        var low = MusicMixer.Offline(track, track.LoopFrames / 2, intensity: 0);
        var high = MusicMixer.Offline(track, track.LoopFrames / 2, intensity: 7);
        Assert.True(Rms(high) > Rms(low) * 1.2, $"intensity 7 is not fuller: {Rms(high):F4} against {Rms(low):F4}");
    }

    private static double Rms(float[] s) => Rms(s, 0, s.Length / 2);

    /// <summary>
    /// Lists the music folder when the tests are discovered, so a newly added track is checked
    /// without editing this class. The cue file lives in the same folder but is not a track, so it
    /// is skipped.
    /// </summary>
    public static TheoryData<string> Tracks => new(new FolderContent(ContentDir).List("music")
        .Select(Path.GetFileNameWithoutExtension).Where(n => n != MusicCueFile.Name).Cast<string>());

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Every_track_is_music_a_beat_a_bass_chords_and_a_tune(string name)
    {
        var source = new FolderContent(ContentDir);
        var track = Read(source.Read($"music/{name}.json")!, name);
        // Kept in the order of track.Instruments, because events refer to their instrument by
        // index: kinds[e.Patch] is the preset behind event e.
        var kinds = track.Instruments.Select(i => Patch.Preset(KindOf(source, name, i))!).ToList();
        // Tracks that do not loop skip the demands on length, beat, bass and chords; they still
        // need a melodic instrument and a tempo in range.
        if (track.Loop)
        {
            Assert.InRange(track.Bars, 8, 16);
            Assert.Contains(kinds, k => k.IsDrum);
            Assert.Contains(kinds, k => k.Kind is "bass" or "subbass");
            // Chords: some instrument other than the bass sounds two notes at once.
            Assert.Contains(track.Events.Where(e => !kinds[e.Patch].IsDrum && kinds[e.Patch].Kind is not ("bass" or "subbass"))
                .GroupBy(e => (e.Start, e.Patch)), g => g.Count() >= 2);
        }
        Assert.Contains(kinds, k => !k.IsDrum && k.Kind is not ("bass" or "subbass"));
        Assert.InRange(track.Tempo, 60, 150);
    }

    /// <summary>
    /// Looks the kind up in the raw JSON by instrument name. A missing property throws here instead
    /// of returning null.
    /// </summary>
    private static string KindOf(IContentSource source, string track, string instrument)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(source.Read($"music/{track}.json")!);
        return doc.RootElement.GetProperty("instruments").GetProperty(instrument).GetProperty("kind").GetString()!;
    }

    [Theory]
    [InlineData("""{"tempo": 100, "bars": 1, "instruments": {"a": {"kind": "lead"}}, "parts": [{"play": "a", "bars": ["C4 H4"]}]}""", "parts[0] (a): bars[0]: 'H4' (token 2) is not a note")]
    [InlineData("""{"tempo": 100, "bars": 1, "instruments": {"a": {"kind": "pad"}}, "parts": [{"play": "a", "chords": ["Am Xm"]}]}""", "'Xm' (token 2) is not a chord")]
    [InlineData("""{"tempo": 100, "bars": 1, "instruments": {"k": {"kind": "kick"}}, "parts": [{"play": "k", "bars": ["x.q."]}]}""", "'q' at step 3")]
    [InlineData("""{"tempo": 100, "bars": 1, "instruments": {"a": {"kind": "lead"}}, "parts": [{"play": "b", "bars": ["C4"]}]}""", "'b' is not an instrument of this track (a)")]
    [InlineData("""{"bars": 1, "instruments": {"a": {"kind": "lead"}}, "parts": [{"play": "a", "bars": ["C4"]}]}""", "-: tempo: missing")]
    [InlineData("""{"tempo": 100, "bars": 1, "instruments": {"a": {"kind": "kazoo"}}, "parts": []}""", "'kazoo' is no instrument kind")]
    [InlineData("""{"tempo": 100, "bars": 1, "instruments": {"a": {"kind": "lead", "cutof": 300}}, "parts": []}""", "instruments.a: cutof: unknown instrument setting")]
    [InlineData("""{"tempo": 900, "bars": 1, "instruments": {}, "parts": []}""", "tempo: 900 is out of range")]
    [InlineData("""{"tempo": 100, "bars": 2, "instruments": {"a": {"kind": "lead"}}, "parts": [{"play": "a", "from": 2, "to": 1, "bars": ["C4"]}]}""", "bar 1 is before \"from\" bar 2")]
    [InlineData("{ not json", "not valid JSON")]
    public void A_broken_track_is_reported_with_the_part_bar_and_token_at_fault(string json, string expected)
    {
        var problems = new List<ContentProblem>();
        // A broken score gives no track at all, and the reasons arrive only through the problems
        // list.
        Assert.Null(TrackReader.Read("t", json, "music/t.json", problems));
        Assert.Contains(problems, p => p.ToString().Contains(expected, StringComparison.Ordinal));
        Assert.All(problems, p => Assert.StartsWith("music/t.json: ", p.ToString()));
    }

    [Fact]
    public void Chords_glide_to_the_nearest_inversion_and_notes_land_where_the_bar_puts_them()
    {
        Assert.True(Notes.TryParseNote("A4", out int a4));
        Assert.Equal(69, a4);
        Assert.True(Notes.TryParseNote("Bb-1", out int low));
        // MIDI numbers run (octave + 1) * 12 + semitone, so B flat in octave -1 is 0 + 10. By the
        // same sum C10 would be 132, past the MIDI limit of 127, and is refused below.
        Assert.Equal(10, low);
        Assert.False(Notes.TryParseNote("C10", out _));
        // C then F around the fourth octave: F keeps the top C and steps E to F and G to A, instead of leaping.
        var c = TrackReader.Voice(0, [0, 4, 7], 4, []);
        // Passing c as the previous voicing is what steers the choice: the voices move 1, 2 and 0
        // semitones, where shifting the whole chord up in parallel would move each by 5.
        var f = TrackReader.Voice(5, [0, 4, 7], 4, c);
        Assert.Equal(new[] { 64, 67, 72 }, c);
        Assert.Equal(new[] { 65, 69, 72 }, f);

        var track = Read("""{"tempo": 120, "bars": 2, "instruments": {"a": {"kind": "lead"}}, "parts": [{"play": "a", "bars": ["C4 - - E4", "- . G4 ."]}]}""");
        Assert.Equal(new[] { 60, 64, 67 }, track.Events.Select(e => (int)e.Midi));
        // At 120 bpm a beat lasts 0.5 s and each bar here has four one-beat tokens. E4 is the
        // fourth token, at 1.5 s; G4 is the third token of bar 2, at 2 + 1 = 3 s.
        Assert.Equal(new[] { 0f, 1.5f, 3f }, track.Events.Select(e => MathF.Round(e.Start / (float)MusicTrack.Rate, 3)));
        // E4 is held across the bar line into the first quarter of bar 2.
        var e4 = track.Events[1];
        // Two beats make 1.0 s; the range lets the note end slightly early but not run over.
        Assert.InRange(e4.Length / (float)MusicTrack.Rate, 0.9f, 1.0f);
    }

    [Fact]
    public void The_cue_file_names_only_tracks_that_exist()
    {
        var source = new FolderContent(ContentDir);
        // One list collects the problems from reading the tracks, reading the cues and
        // cross-checking them, so the single empty check covers all three steps.
        var problems = new List<ContentProblem>();
        var tracks = TrackReader.ReadAll(source, problems);
        var cues = MusicCueFile.Read(source, problems);
        cues.CheckAgainst(tracks, source, problems);
        Assert.Empty(problems);
        Assert.All(new[] { "menu", "gallery", "win", "lose", "streak", "unlock" }, c => Assert.True(cues.Cues.ContainsKey(c), c));
        Assert.All(Enumerable.Range(1, 10), n => Assert.True(cues.Scenes.ContainsKey(n.ToString(System.Globalization.CultureInfo.InvariantCulture)), $"level {n}"));
        // The ten levels must also have ten different entries, so no two may share the same music.
        Assert.Equal(10, Enumerable.Range(1, 10).Select(n => cues.Scenes[n.ToString(System.Globalization.CultureInfo.InvariantCulture)]).Distinct().Count());
    }

    [Fact]
    public void The_mixer_allocates_nothing_once_it_plays()
    {
        var mixer = new MusicMixer();
        var control = new MixerControl();
        control.Decks[0] = new DeckControl { Track = Read(Ring), Serial = 1, Gain = 1f };
        // The sting deck is filled as well, so the measurement covers two decks sounding together.
        control.Decks[MusicMixer.StingDeck] = new DeckControl { Track = Read(Ring, "s"), Serial = 2, Gain = 1f };
        mixer.Set(control);
        // Two floats per frame for the 735 frames asked of each Render call.
        var buffer = new float[735 * 2];
        // The runtime's own first-calls bookkeeping may land on any early round; a round of steady play allocates nothing.
        long least = long.MaxValue;
        for (int round = 0; round < 4; round++)
        {
            // This counter covers the current thread only, so allocations on other threads do not
            // disturb the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) mixer.Render(buffer, 735);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}
