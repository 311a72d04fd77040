/*
 * Runs the built app against a private copy of the content in which one animator's default state
 * names a state it lacks. The constructor prepares that copy for each test case, App starts the
 * process inside it, and Dispose deletes it. Both tests compare the output with the same Line, so
 * the two commands must word the problem alike.
 */
namespace Railshot.App.Tests.Commands;

/// <summary>A broken controller file is a content error: named once by validate, refused by a run with the same line.</summary>
public sealed class BrokenAnimatorTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "railshot-anim-" + Guid.NewGuid().ToString("N"));

    public BrokenAnimatorTests()
    {
        // A copy of the shipped content in the working folder, which the app looks in first.
        AppProcess.CopyContent(_dir);
        var enemy = Path.Combine(_dir, "content", "animators", "enemy.json");
        var text = File.ReadAllText(enemy);
        // Replace does nothing when the text is missing, so this stops the test here instead of
        // letting it run on unbroken content.
        Assert.Contains("\"defaultState\": \"Idle\"", text);
        File.WriteAllText(enemy, text.Replace("\"defaultState\": \"Idle\"", "\"defaultState\": \"Sleep\""));
    }

    public void Dispose()
    {
        // A file still held open must not turn a finished test into a failure.
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    private const string Line = "content/animators/enemy.json: layer 'Base': defaultState: 'Sleep' is not one of its states";

    private (int Code, string Out, string Err) App(params string[] args)
        => AppProcess.Run("dotnet", new[] { AppProcess.Assembly }.Concat(args), _dir);

    [SkippableFact]
    public void Validate_names_the_controller_file_its_key_and_the_problem_once()
    {
        Skip.IfNot(File.Exists(AppProcess.Assembly), $"the app is not built at {AppProcess.Assembly}");

        var (code, stdout, _) = App("validate");

        Assert.Equal(1, code);
        // Single fails on a repeated report as well as on a missing one.
        var line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(Line, line);
    }

    [SkippableTheory]
    [InlineData("--headless", "--frames", "5")]
    [InlineData("--headless", "--level", "1", "--frames", "5")]
    public void A_run_refuses_it_with_exit_2_and_that_line(params string[] args)
    {
        Skip.IfNot(File.Exists(AppProcess.Assembly), $"the app is not built at {AppProcess.Assembly}");

        // The data folder sits inside _dir, so Dispose removes it too.
        var (code, _, stderr) = App(args.Append("--data-dir").Append(Path.Combine(_dir, "data")).ToArray());

        Assert.Equal(2, code);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("railshot: " + Line, line);
    }
}
