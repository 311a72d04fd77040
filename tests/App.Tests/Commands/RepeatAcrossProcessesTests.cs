/*
 * Runs the built app twice with the same arguments, each time in a new process, and compares the
 * reports the two leave. Run starts one process, requires exit 0 and returns the parsed report;
 * its name argument keeps the two report files apart. One test repeats a physics bench, the other
 * a whole level played by the bot.
 */
using System.Text.Json;

namespace Railshot.App.Tests.Commands;

/// <summary>One seed, two processes, the game's own physics mode (threaded for a crowd of bodies): the same poses.</summary>
public sealed class RepeatAcrossProcessesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "railshot-repeat-" + Guid.NewGuid().ToString("N"));

    public RepeatAcrossProcessesTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// A null part leaves the bench variable as it is, for runs that are not benches.
    /// </summary>
    private JsonElement Run(string name, string? part, params string[] args)
    {
        var report = Path.Combine(_dir, name + ".json");
        var (code, _, err) = AppProcess.Run("dotnet", new[] { AppProcess.Assembly }.Concat(args).Concat(["--report", report]), _dir,
            psi => { if (part is not null) psi.Environment["RAILSHOT_BENCH_PART"] = part; });
        Assert.True(code == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        // The clone outlives the document, which is disposed on return; an element still tied to
        // it would throw when read.
        return doc.RootElement.Clone();
    }

    [SkippableFact]
    public void Two_thousand_loose_pieces_stepped_threaded_end_in_the_same_poses_in_two_processes()
    {
        Skip.IfNot(File.Exists(AppProcess.Assembly), $"the app is not built at {AppProcess.Assembly}");
        var first = Run("a", "pieces", "bench");
        var second = Run("b", "pieces", "bench");

        Assert.Equal(first.GetProperty("checksum").GetString(), second.GetProperty("checksum").GetString());
        // Equal checksums alone would not show this count, so it is checked by itself and must be
        // 0.
        Assert.Equal(0, first.GetProperty("offThreadReports").GetInt32());
    }

    [SkippableFact]
    public void A_level_played_by_the_bot_from_the_loading_screen_repeats_in_a_second_process()
    {
        Skip.IfNot(File.Exists(AppProcess.Assembly), $"the app is not built at {AppProcess.Assembly}");
        string[] args = ["--headless", "--autoplay", "--levels", "1", "--seed", "11"];
        // Separate data folders, so progress saved by the first run cannot change how the second
        // begins.
        var first = Run("a", null, [.. args, "--data-dir", Path.Combine(_dir, "a")]);
        var second = Run("b", null, [.. args, "--data-dir", Path.Combine(_dir, "b")]);

        // Rules out two runs that agree because both fell short in the same way.
        Assert.Equal("won", first.GetProperty("levels")[0].GetProperty("result").GetString());
        Assert.Equal(first.GetProperty("poseChecksum").GetString(), second.GetProperty("poseChecksum").GetString());
        Assert.Equal(first.GetProperty("frames").GetInt32(), second.GetProperty("frames").GetInt32());
        // Raw JSON text covers every field of every level, including ones added to the report
        // later.
        Assert.Equal(first.GetProperty("levels").GetRawText(), second.GetProperty("levels").GetRawText());
    }
}
