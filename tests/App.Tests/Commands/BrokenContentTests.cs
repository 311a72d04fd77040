/*
 * Starts the built app as a child process on a private set of content files in which one JSON file
 * has lost its second half, then checks the exit code and the one line printed. The constructor
 * fills the temp folder, a test damages a file through CutInHalf before it calls App, and Dispose
 * removes the folder. xUnit makes a new instance for each test, so one test's damage does not
 * reach the other.
 */
namespace Railshot.App.Tests.Commands;

/// <summary>Content files cut short, as a bad copy or an editor crash leaves them: named, and never a clean exit.</summary>
public sealed class BrokenContentTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "railshot-broken-" + Guid.NewGuid().ToString("N"));

    public BrokenContentTests() => AppProcess.CopyContent(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    private void CutInHalf(string file)
    {
        var path = Path.Combine(_dir, "content", file);
        var text = File.ReadAllText(path);
        // Integer division keeps the first half, so 101 characters become 50. A JSON object loses
        // its closing brace this way and can no longer be parsed.
        File.WriteAllText(path, text[..(text.Length / 2)]);
    }

    private (int Code, string Out, string Err) App(params string[] args)
        => AppProcess.Run("dotnet", new[] { AppProcess.Assembly }.Concat(args), _dir);

    [SkippableFact]
    public void Validate_names_a_material_file_cut_short()
    {
        Skip.IfNot(File.Exists(AppProcess.Assembly), $"the app is not built at {AppProcess.Assembly}");
        CutInHalf("Materials/OutlineFill.json");

        var (code, stdout, _) = App("validate");

        Assert.Equal(1, code);
        var line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("content/Materials/OutlineFill.json: -: -: not valid JSON", line);
    }

    [SkippableFact]
    public void A_bot_run_that_cannot_play_its_level_exits_1_saying_why()
    {
        Skip.IfNot(File.Exists(AppProcess.Assembly), $"the app is not built at {AppProcess.Assembly}");
        CutInHalf("scenes/1.json");

        // The run reports its failure on the error stream, while validate prints its finding on
        // standard output, so the two tests read different streams.
        var (code, _, err) = App("--headless", "--autoplay", "--levels", "1", "--data-dir", Path.Combine(_dir, "data"));

        Assert.Equal(1, code);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("railshot: the run logged 1 exception; the first: ContentException: content/scenes/1.json", line);
    }
}
