using System.Diagnostics;
using System.Text.Json.Serialization;
using Railshot.Platform.Audio.Music;
using Railshot.Platform.Content;

namespace Railshot.App.Bench;

/// <summary>
/// The music's cost: the synthesis and mixing work of one 60 Hz frame (735 stereo frames) with one track
/// playing, and in the worst case the game makes (two tracks crossfading under a sting), and the memory the
/// music holds, against what the same tracks would take as rendered sound. The effects are mixed by the
/// sound library's own thread in native code and are not part of these figures.
/// </summary>
public static class AudioBench
{
    private const int FramesPerTick = MusicTrack.Rate / 60;
    private const int Ticks = 1200;

    public sealed record Result(
        [property: JsonPropertyName("tracks")] int Tracks,
        [property: JsonPropertyName("notes")] int Notes,
        [property: JsonPropertyName("oneTrackMedianMs")] double OneTrackMedianMs,
        [property: JsonPropertyName("oneTrackP99Ms")] double OneTrackP99Ms,
        [property: JsonPropertyName("worstCaseMedianMs")] double WorstCaseMedianMs,
        [property: JsonPropertyName("worstCaseP99Ms")] double WorstCaseP99Ms,
        [property: JsonPropertyName("bytesAllocatedPerFrame")] double BytesAllocatedPerFrame,
        [property: JsonPropertyName("trackKb")] double TrackKb,
        [property: JsonPropertyName("mixerKb")] double MixerKb,
        [property: JsonPropertyName("renderedMb")] double RenderedMb,
        [property: JsonPropertyName("loadMs")] double LoadMs,
        [property: JsonPropertyName("busiest")] string Busiest);

    public static Result? Run(string contentDir, TextWriter stderr)
    {
        var source = new FolderContent(contentDir);
        var problems = new List<ContentProblem>();
        long t0 = Stopwatch.GetTimestamp();
        var tracks = TrackReader.ReadAll(source, problems);
        double loadMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        foreach (var p in problems) stderr.WriteLine($"railshot: bench: {p}");
        var loops = tracks.Values.Where(t => t.Loop).OrderByDescending(t => t.NoteCount / (double)t.LoopFrames).ToList();
        var stings = tracks.Values.Where(t => !t.Loop).OrderByDescending(t => t.NoteCount).ToList();
        if (loops.Count == 0) return null;

        // The busiest track by notes a second, and the next busiest fading in under the busiest sting.
        var busiest = loops[0];
        var one = Time(busiest, null, null);
        var worst = Time(busiest, loops.Count > 1 ? loops[1] : null, stings.FirstOrDefault());

        long trackBytes = tracks.Values.Sum(t => t.Bytes);
        double renderedBytes = tracks.Values.Sum(t => (double)t.Frames) * 2 * sizeof(short);
        return new Result(tracks.Count, tracks.Values.Sum(t => t.NoteCount), Stats.Median(one.Ms), Stats.Percentile(one.Ms, 0.99),
            Stats.Median(worst.Ms), Stats.Percentile(worst.Ms, 0.99), Math.Max(one.BytesPerTick, worst.BytesPerTick),
            trackBytes / 1024.0, new MusicMixer().Bytes / 1024.0, renderedBytes / (1024.0 * 1024.0), loadMs, busiest.Name);
    }

    private static (List<double> Ms, double BytesPerTick) Time(MusicTrack a, MusicTrack? b, MusicTrack? sting)
    {
        var mixer = new MusicMixer();
        var control = new MixerControl { Intensity = 99 };
        control.Decks[0] = new DeckControl { Track = a, Serial = 1, Gain = 0.7f };
        if (b is not null) control.Decks[1] = new DeckControl { Track = b, Serial = 2, Gain = 0.7f };
        if (sting is not null) control.Decks[MusicMixer.StingDeck] = new DeckControl { Track = sting, Serial = 3, Gain = 1f };
        mixer.Set(control);
        var buffer = new float[FramesPerTick * 2];
        // Warm up, and restart the sting each time it would end so it sounds through every measured frame.
        for (int i = 0; i < 120; i++) mixer.Render(buffer, FramesPerTick);
        var ms = new List<double>(Ticks);
        long bytes = 0;
        int stingFrames = sting?.Frames ?? int.MaxValue;
        int sinceSting = 0;
        for (int i = 0; i < Ticks; i++)
        {
            if (sting is not null && (sinceSting += FramesPerTick) > stingFrames)
            {
                sinceSting = 0;
                control.Decks[MusicMixer.StingDeck].Serial++;
                mixer.Set(control);
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            mixer.Render(buffer, FramesPerTick);
            ms.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return (ms, bytes / (double)Ticks);
    }

    public static void Print(TextWriter stdout, Result a)
    {
        stdout.WriteLine($"  {a.Tracks} tracks, {a.Notes} notes, read in {a.LoadMs:F1} ms");
        stdout.WriteLine($"  one frame of music (735 frames at 44.1 kHz), busiest track '{a.Busiest}': median {a.OneTrackMedianMs:F3} ms, p99 {a.OneTrackP99Ms:F3} ms");
        stdout.WriteLine($"  two tracks crossfading under a sting: median {a.WorstCaseMedianMs:F3} ms, p99 {a.WorstCaseP99Ms:F3} ms; {a.BytesAllocatedPerFrame:F0} bytes allocated a frame");
        stdout.WriteLine($"  memory: notes and instruments {a.TrackKb:F0} KB, mixer (voices, echoes, reverb) {a.MixerKb:F0} KB; the same tracks rendered to 16-bit stereo would take {a.RenderedMb:F0} MB");
    }
}
