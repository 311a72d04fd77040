/*
 * Checks exit codes, messages and stored progress for command lines a user might type. Most tests
 * start the built app through App, with Data as its progress folder; the version test calls
 * Cli.Run in the test process instead. Tests about saved progress run the app first and then open
 * the same folder with PrefsStores to read the keys back. The tests that need the built app are
 * skipped when it is absent.
 */
using Railshot.Platform.Storage;

namespace Railshot.App.Tests.Commands;

/// <summary>The app's command line as a player or a script meets it: wrong input is refused and keeps the saved progress.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "railshot-cli-" + Guid.NewGuid().ToString("N"));

    public CommandLineTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The constructor makes only the parent folder, so the app meets a data folder that does not
    /// exist yet unless the test creates it first.
    /// </summary>
    private string Data => Path.Combine(_dir, "data");

    private (int Code, string Out, string Err) App(params string[] args)
        => AppProcess.Run("dotnet", new[] { AppProcess.Assembly }.Concat(args), _dir);

    [SkippableTheory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("--frames takes a whole number of at least 1, not '0'", "--headless", "--frames", "0")]
    [InlineData("--level '99' is not a scene of build.json", "--headless", "--level", "99")]
    [InlineData("--screenshot needs the window", "--headless", "--screenshot", "x.png")]
    [InlineData("--skill takes novice, casual or expert, not 'wizard'", "--headless", "--autoplay", "--skill", "wizard")]
    [InlineData("--skill says how the bot plays; add --autoplay", "--headless", "--skill", "novice")]
    [InlineData("difficulty: --level 'Game' is not a level scene", "difficulty", "--level", "Game")]
    [InlineData("--watch reloads the level in the window", "--headless", "--watch")]
    [InlineData("--watch cannot be used with --record or --replay", "--watch", "--record", "run.rec")]
    public void A_wrong_flag_exits_2_naming_what_is_wrong(string message, params string[] args)
    {
        // In each row the first string is the text to look for on the error stream, and the
        // remaining strings become the app's arguments.
        Skip.IfNot(File.Exists(AppProcess.Assembly), $"the app is not built at {AppProcess.Assembly}");
        var (code, _, err) = App(args.Append("--data-dir").Append(Data).ToArray());
        Assert.Equal(2, code);
        Assert.Contains(message, err);
    }

    [Fact]
    public void The_version_flag_prints_the_built_version_and_exits_0()
    {
        var stdout = new StringWriter();
        // Running in process needs no built app, so this test is a plain Fact and is not skipped.
        Assert.Equal(0, Cli.Run(["--version"], stdout, TextWriter.Null));
        Assert.Equal($"railshot {Railshot.Platform.Core.Application.version}", stdout.ToString().Trim());
        // ToString(3) drops the fourth part of the assembly version, and the split drops any
        // suffix from the other side. A version of 1.2.3-beta+abc would thus be compared as 1.2.3.
        Assert.Equal(typeof(Cli).Assembly.GetName().Version!.ToString(3), Railshot.Platform.Core.Application.version.Split('-', '+')[0]);
    }

    [SkippableFact]
    public void The_stores_own_lines_go_to_the_error_stream_apart_from_the_games_chatter()
    {
        Skip.IfNot(File.Exists(AppProcess.Assembly), $"the app is not built at {AppProcess.Assembly}");
        Directory.CreateDirectory(Data);
        // A file with the store's own name but unreadable as a database forces the recovery path:
        // the run must still exit 0, and the notice must say that the old file was moved.
        File.WriteAllText(Path.Combine(Data, SqlitePrefsStore.FileName), "not a database" + new string('z', 4096));

        var (code, stdout, err) = App("--headless", "--level", "1", "--frames", "5", "--data-dir", Data);

        Assert.Equal(0, code);
        Assert.Contains("railshot: Saved progress at ", err);
        Assert.Contains("it was moved to", err);
        Assert.DoesNotContain("Saved progress", stdout);
    }

    [SkippableFact]
    public void A_weapon_the_level_does_not_have_is_refused_and_the_saved_choice_stays()
    {
        Skip.IfNot(File.Exists(AppProcess.Assembly), $"the app is not built at {AppProcess.Assembly}");
        // This run saves weapon 2, so the refused run that follows has an earlier choice it could
        // overwrite. Without it the final check would prove nothing about keeping the choice.
        Assert.Equal(0, App("--headless", "--level", "1", "--gun", "2", "--frames", "5", "--data-dir", Data).Code);

        var (code, _, err) = App("--headless", "--level", "1", "--gun", "99", "--frames", "5", "--data-dir", Data);
        Assert.Equal(2, code);
        Assert.Contains("--gun 99 names no weapon of the shop", err);

        // Opened only after both runs have returned, so the value read is what they left on disk.
        // The store is released in the finally block before Dispose deletes the folder, since an
        // open file can block the deletion on some systems.
        var store = PrefsStores.OpenOnDisk(Data, _ => { });
        try
        {
            Assert.Equal(2, store.GetInt("GunIndex"));
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }
    }

    [SkippableFact]
    public void A_level_asked_for_on_a_fresh_data_folder_is_saved_as_reached_and_a_later_start_keeps_the_keys()
    {
        Skip.IfNot(File.Exists(AppProcess.Assembly), $"the app is not built at {AppProcess.Assembly}");
        Assert.Equal(0, App("--headless", "--level", "5", "--frames", "5", "--data-dir", Data).Code);
        // The folder is no longer fresh at this second start, so asking for level 9 must not move
        // the keys.
        Assert.Equal(0, App("--headless", "--level", "9", "--frames", "5", "--data-dir", Data).Code);

        var store = PrefsStores.OpenOnDisk(Data, _ => { });
        try
        {
            // The values belong to level 5: Levelx and Levelc hold 5, Level and Progress hold 4,
            // and Start holds 6. Had the start at level 9 rewritten them, the numbers would
            // differ.
            Assert.Equal((5, 5, 4, 4, 6), (store.GetInt("Levelx"), store.GetInt("Levelc"), store.GetInt("Level"), store.GetInt("Progress"), store.GetInt("Start")));
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }
    }
}
