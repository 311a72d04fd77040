/*
 * Runs the difficulty command of the built app for one level and one skill, then compares what it
 * prints with the JSON report it writes. The outcome of the tries is not fixed in advance: the win
 * count is read from the report, and the table and the list of runs must agree with it.
 */
using System.Text.Json;

namespace Railshot.App.Tests.Commands;

/// <summary>`difficulty` plays its tries in child processes and reports them the way the README's table shows them.</summary>
public sealed class DifficultyCommandTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "railshot-difficulty-" + Guid.NewGuid().ToString("N"));

    public DifficultyCommandTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    [SkippableFact]
    public void A_few_tries_of_one_level_print_the_table_with_progress_and_write_the_same_as_json()
    {
        Skip.IfNot(File.Exists(AppProcess.Assembly), $"the app is not built at {AppProcess.Assembly}");
        var report = Path.Combine(_dir, "difficulty.json");
        // Six tries at five to a child need two children, for tries 1-5 and 6-6, which gives the
        // "/2]" in the progress lines. The number before the slash is left unchecked because, with
        // two jobs, either child may end first.
        var (code, output, err) = AppProcess.Run("dotnet",
            [AppProcess.Assembly, "difficulty", "--level", "1", "--skill", "expert", "--tries", "6", "--jobs", "2", "--report", report], _dir);

        Assert.True(code == 0, err + output);
        // One line per child as it ends (five tries a child), then the table.
        Assert.Contains("/2] expert level 1  tries 1-5:", output);
        Assert.Contains("/2] expert level 1  tries 6-6:", output);
        Assert.Contains("| level | expert |", output);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var row = doc.RootElement.GetProperty("skills")[0].GetProperty("levels")[0];
        Assert.Equal("1", row.GetProperty("level").GetString());
        Assert.Equal(6, row.GetProperty("tries").GetInt32());
        int wins = row.GetProperty("wins").GetInt32();
        Assert.Contains($"| 1 | {wins}/6 (", output);
        var runs = row.GetProperty("runs").EnumerateArray().ToList();
        // The report numbers tries from 0 and must list them in order, whichever child ended
        // first, while the progress lines count from 1.
        Assert.Equal(Enumerable.Range(0, 6), runs.Select(r => r.GetProperty("try").GetInt32()));
        Assert.Equal(wins, runs.Count(r => r.GetProperty("result").GetString() == "won"));
        // The losses are counts under separate names, so they are summed. With 4 wins and 1
        // unfinished try, for instance, they must add up to 1, which accounts for all six tries.
        int lost = row.GetProperty("losses").EnumerateObject().Sum(p => p.Value.GetInt32());
        Assert.Equal(6 - wins - row.GetProperty("unfinished").GetInt32(), lost);
    }
}
