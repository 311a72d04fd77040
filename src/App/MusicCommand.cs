/*
 * Reads the tracks and the cue file from the content folder, prints the problems found, then lists
 * the tracks or mixes the chosen one offline. Run drives it all: the mixer's interleaved samples
 * go to Level for the printed line and then, if an output was named, to WriteWav. It returns 1 for
 * a missing content folder or a listing with problems, and 2 for a track, instrument or output
 * path it cannot use.
 */
using System.Globalization;
using Railshot.Platform.Audio.Music;
using Railshot.Platform.Content;
using Railshot.Platform.Core;
using Railshot.Platform.Storage;

namespace Railshot.App;

/// <summary>
/// `railshot music`: lists the tracks of content/music, or renders one to a WAV file (two passes of a
/// looping track, so the seam can be heard) with its level, for an author changing notes.
/// </summary>
public static class MusicCommand
{
    public static int Run(RunOptions o, TextWriter stdout, TextWriter stderr)
    {
        var dir = ContentRoot.Find();
        if (dir is null)
        {
            stderr.WriteLine($"railshot: no content folder (with a build.json) found from {Directory.GetCurrentDirectory()}");
            return 1;
        }
        var source = new FolderContent(dir);
        var problems = new List<ContentProblem>();
        var tracks = TrackReader.ReadAll(source, problems);
        MusicCueFile.Read(source, problems).CheckAgainst(tracks, source, problems);
        foreach (var p in problems) stderr.WriteLine(p);
        if (o.MusicTrack is null)
        {
            // Loops sort as 0 and so come before stings; ordinal names keep the order the same in
            // every culture.
            foreach (var t in tracks.Values.OrderBy(t => t.Loop ? 0 : 1).ThenBy(t => t.Name, StringComparer.Ordinal))
                stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{t.Name,-12} {(t.Loop ? "loop " : "sting")} {t.Tempo,5:0} bpm {t.Bars,3} bars {t.Seconds,6:0.0} s {t.NoteCount,5} notes  {t.Title}"));
            // Problems fail only the listing; a render goes ahead after printing them and can
            // still return 0.
            return problems.Count > 0 ? 1 : 0;
        }
        if (!tracks.TryGetValue(o.MusicTrack, out var track))
        {
            stderr.WriteLine($"railshot: music: no track '{o.MusicTrack}' in {source.Label("music")} (railshot music lists them)");
            return 2;
        }
        if (o.MusicSolo is { } solo)
        {
            var alone = track.Solo(solo);
            if (alone is null)
            {
                stderr.WriteLine($"railshot: music: track '{track.Name}' has no instrument '{solo}' ({string.Join(", ", track.Instruments)})");
                return 2;
            }
            track = alone;
        }
        int frames = track.Loop ? track.LoopFrames * 2 : track.Frames;
        var samples = MusicMixer.Offline(track, frames);
        var (peak, rms) = Level(samples);
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{track.Name}: {frames / (double)MusicTrack.Rate:0.0} s, peak {Db(peak):0.0} dBFS, RMS {Db(rms):0.0} dBFS"));
        if (o.MusicOut is null) return 0;
        // Checked only after the mix, so a refused path still leaves the level line printed.
        if (PathChecks.Target("--out", o.MusicOut, PathKinds.RealPath(DataFolder.Locate(o.DataDir)), out var full) is { } bad)
        {
            stderr.WriteLine($"railshot: {bad}");
            return 2;
        }
        WriteWav(full!, samples);
        stdout.WriteLine($"Wrote {full}");
        return 0;
    }

    /// <summary>
    /// The floor turns silence into -180 dB instead of minus infinity; 0.5 gives about -6.
    /// </summary>
    private static double Db(double v) => 20 * Math.Log10(Math.Max(v, 1e-9));

    /// <summary>
    /// Both channels count together; an empty array gives 0 and 0, as the divisor is at least 1.
    /// </summary>
    internal static (double Peak, double Rms) Level(float[] interleaved)
    {
        double peak = 0, sum = 0;
        foreach (var s in interleaved)
        {
            peak = Math.Max(peak, Math.Abs(s));
            sum += s * (double)s;
        }
        return (peak, Math.Sqrt(sum / Math.Max(1, interleaved.Length)));
    }

    /// <summary>16-bit stereo PCM at the music's rate.</summary>
    internal static void WriteWav(string path, float[] interleaved)
    {
        using var w = new BinaryWriter(File.Create(path));
        int bytes = interleaved.Length * 2;
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 4 for WAVE, 24 for the format chunk and
        // 8 for the data header make 36.
        w.Write(36 + bytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)2);
        w.Write(MusicTrack.Rate);
        w.Write(MusicTrack.Rate * 4);
        w.Write((short)4);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(bytes);
        // Clamping keeps loud samples from wrapping round: 1.5 becomes 49150, then 32767.
        foreach (var s in interleaved) w.Write((short)Math.Clamp((int)MathF.Round(s * 32767f), short.MinValue, short.MaxValue));
    }
}
