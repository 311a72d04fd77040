/*
 * Puts a vertex line with a word in place of a number into a private copy of the pistol mesh, then
 * starts the built app on that copy. The constructor does the copying and the damage, so both
 * tests begin from the same broken file. Validate must exit 1 with the finding on standard output,
 * and a run must exit 2 with it on the error stream. Both expected texts are built from the
 * constant Line.
 */
namespace Railshot.App.Tests.Commands;

/// <summary>A broken mesh file is a content error: named with its line by validate, refused by a run with the same line.</summary>
public sealed class BrokenMeshTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "railshot-mesh-" + Guid.NewGuid().ToString("N"));

    public BrokenMeshTests()
    {
        // A copy of the shipped content in the working folder, which the app looks in first.
        var shipped = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(AppProcess.Assembly)!, "..", "..", "..", "..", "..", "content"));
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            // The path relative to the shipped folder is kept, so a file in a nested folder lands
            // in the same nested place under the copy.
            var to = Path.Combine(_dir, "content", Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        var pistol = Path.Combine(_dir, "content", "assets", "pistol.obj");
        var lines = File.ReadAllLines(pistol);
        // Index 4 is the fifth line, the number that Line expects. The check fails the setup if
        // the shipped mesh has no vertex there, because the replacement would then break something
        // other than a vertex.
        Assert.StartsWith("v ", lines[4]);
        lines[4] = "v 0.1 abc 0.2";
        File.WriteAllLines(pistol, lines);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The part both messages share. Validate follows it with "-: " and the reason, while a run
    /// puts "railshot: " in front and goes straight to the reason.
    /// </summary>
    private const string Line = "content/assets/pistol.obj: line 5: ";

    private (int Code, string Out, string Err) App(params string[] args)
        => AppProcess.Run("dotnet", new[] { AppProcess.Assembly }.Concat(args), _dir);

    [SkippableFact]
    public void Validate_names_the_file_and_line_once_though_the_rigs_use_it()
    {
        Skip.IfNot(File.Exists(AppProcess.Assembly), $"the app is not built at {AppProcess.Assembly}");

        var (code, stdout, _) = App("validate");

        Assert.Equal(1, code);
        var line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(Line + "-: 'abc' is not a number", line);
    }

    [SkippableFact]
    public void A_run_refuses_it_with_exit_2_and_that_line()
    {
        Skip.IfNot(File.Exists(AppProcess.Assembly), $"the app is not built at {AppProcess.Assembly}");

        var (code, _, stderr) = App("--headless", "--frames", "5", "--data-dir", Path.Combine(_dir, "data"));

        Assert.Equal(2, code);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("railshot: " + Line + "'abc' is not a number", line);
    }
}
