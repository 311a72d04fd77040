/*
 * Records headless runs of the built app to a file, plays them back, and checks that the outcome
 * matches or that a damaged recording is refused with exit 2. Recordings are text: a JSON header
 * on the first line, then frames of input, where a leading count and a star mark repeats. The
 * refusal tests make a good recording first and change one thing in it, so the message can be tied
 * to that change. Other tests cover the settings file, flag errors and the virtual gamepad, all
 * within one temp folder per test.
 */
using System.Text.Json.Nodes;

namespace Railshot.App.Tests.Commands;

/// <summary>--record and --replay through the built app: a bot run played back ends with the same report.</summary>
public sealed class RecordReplayTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "railshot-replay-" + Guid.NewGuid().ToString("N"));

    public RecordReplayTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    private string In(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Adds a config folder of the test's own to each call, so settings kept on the machine cannot
    /// change the result.
    /// </summary>
    private (int Code, string Out, string Err) App(params string[] args)
        => AppProcess.Run("dotnet", new[] { AppProcess.Assembly }.Concat(args).Concat(new[] { "--config-dir", In("config") }), _dir);

    /// <summary>
    /// Reduces a report to one string of the values that must survive a replay, so that two reports
    /// can be compared and a mismatch is readable. A level field that is absent leaves an empty
    /// place between the commas instead of throwing.
    /// </summary>
    private static string Essentials(string reportPath)
    {
        var r = JsonNode.Parse(File.ReadAllText(reportPath))!;
        var levels = r["levels"]!.AsArray().Select(l => string.Join(",", new[] { "scene", "stageReached", "kills", "shots", "headshots", "result", "finalScore", "stars", "coinsAfter" }
            .Select(k => l![k]?.ToJsonString())));
        return $"frames={r["frames"]} exceptions={r["exceptions"]} coins={r["coins"]} levels=[{string.Join(" | ", levels)}]";
    }

    [SkippableFact]
    public void A_recorded_bot_run_through_an_ad_card_replays_to_the_same_report_without_touching_saved_progress()
    {
        Skip.IfNot(File.Exists(AppProcess.Assembly), $"the app is not built at {AppProcess.Assembly}");
        var rec = In("run.rec");
        var first = App("--headless", "--autoplay", "--levels", "2", "--seed", "7", "--data-dir", In("data"), "--record", rec, "--report", In("a.json"));
        Assert.True(first.Code == 0, first.Err);
        // Makes sure the recording really passed through an ad card; otherwise the replay would
        // not exercise that case.
        Assert.Contains("ads: interstitial card shown", first.Out);
        // Taken between the recording and the replay. The bytes are compared again at the end, so
        // even a rewrite of the same progress in another layout would show.
        var storeBefore = File.ReadAllBytes(Path.Combine(In("data"), "progress.db"));

        var again = App("--headless", "--replay", rec, "--report", In("b.json"));
        Assert.True(again.Code == 0, again.Err);
        Assert.Equal(Essentials(In("a.json")), Essentials(In("b.json")));
        // Equal reports could also come from two runs that both lost, so a win is asked for as
        // well.
        Assert.Contains("\"won\"", Essentials(In("b.json")));
        Assert.Equal(storeBefore, File.ReadAllBytes(Path.Combine(In("data"), "progress.db")));

        // Compact: one line per distinct frame, equal frames counted.
        var lines = File.ReadAllLines(rec);
        var frames = JsonNode.Parse(lines[0])!["frames"]!.GetValue<int>();
        // The header states the number of frames played, so a recording of 4000 frames must take
        // fewer than 1000 lines, header included.
        Assert.True(lines.Length < frames / 4, $"{lines.Length} lines for {frames} frames");
    }

    [SkippableFact]
    public void A_replay_of_other_content_or_a_broken_file_is_refused_in_one_line_with_exit_2()
    {
        Skip.IfNot(File.Exists(AppProcess.Assembly), $"the app is not built at {AppProcess.Assembly}");
        var rec = In("run.rec");
        Assert.Equal(0, App("--headless", "--frames", "30", "--data-dir", In("data"), "--record", rec).Code);
        var lines = File.ReadAllLines(rec);
        var head = JsonNode.Parse(lines[0])!;
        // Only the version in the header is changed and the frames stay as recorded, so the
        // refusal must come from comparing versions.
        head["contentVersion"] = "0123456789abcdef";
        File.WriteAllLines(In("other.rec"), lines.Skip(1).Prepend(head.ToJsonString()));
        var (code, _, err) = App("--headless", "--replay", In("other.rec"));
        Assert.Equal(2, code);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("recorded with content version 0123456789abcdef", line);

        File.WriteAllLines(In("broken.rec"), new[] { lines[0], "not a frame" });
        (code, _, err) = App("--headless", "--replay", In("broken.rec"));
        Assert.Equal(2, code);
        Assert.Contains("line 2 is not a frame of input", err);
        (code, _, err) = App("--headless", "--replay", In("missing.rec"));
        Assert.Equal(2, code);
        Assert.Contains("does not exist", err);
    }

    // how: what is done to a 30-frame recording; line: what the refusal says.
    [SkippableTheory]
    [InlineData("nan", "line 2 has the frame time NaN, not a finite number of seconds")]
    [InlineData("repeat", "line 2 repeats its frame 2000000000 times, more than the 30 frames of the whole run")]
    [InlineData("cut", "holds 15 frames of input and its header says 30: it is cut short")]
    public void A_replay_whose_frames_cannot_be_played_as_recorded_is_refused_in_one_line_with_exit_2(string how, string line)
    {
        Skip.IfNot(File.Exists(AppProcess.Assembly), $"the app is not built at {AppProcess.Assembly}");
        var rec = In("run.rec");
        Assert.Equal(0, App("--headless", "--frames", "30", "--data-dir", In("data"), "--record", rec).Code);
        // One line per frame, so the frames can be changed one by one.
        var head = File.ReadLines(rec).First();
        // Undoes the counting: a line "12*abc" becomes twelve lines "abc", and a line without a
        // count stays as it is. Without this, a change to the first line could touch many frames
        // at once.
        var frames = File.ReadLines(rec).Skip(1).SelectMany(l =>
        {
            int star = l.IndexOf('*');
            return star > 0 ? Enumerable.Repeat(l[(star + 1)..], int.Parse(l[..star], System.Globalization.CultureInfo.InvariantCulture)) : new[] { l };
        }).ToList();
        // Confirms that the expansion gave back the 30 frames asked for before any of them is
        // damaged.
        Assert.Equal(30, frames.Count);
        switch (how)
        {
            // The text before the first space is the frame time, written as the hexadecimal bits
            // of a float; 7FC00000 is a NaN. The rest of the frame is kept.
            case "nan": frames[0] = "7FC00000" + frames[0][frames[0].IndexOf(' ')..]; break;
            // The count still fits in an int, whose limit is 2147483647, so it is refused for
            // exceeding the header's 30 frames and not as an unreadable number.
            case "repeat": frames[0] = "2000000000*" + frames[0]; break;
            // Each remaining frame is valid, so only the header's count of 30 can reveal the loss.
            case "cut": frames = frames.Take(15).ToList(); break;
        }
        File.WriteAllLines(In("bad.rec"), frames.Prepend(head));

        var (code, _, err) = App("--headless", "--replay", In("bad.rec"));
        Assert.Equal(2, code);
        Assert.Contains(line, Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [SkippableFact]
    public void A_progress_wipe_keeps_the_settings_and_a_malformed_settings_file_is_one_line_and_no_crash()
    {
        Skip.IfNot(File.Exists(AppProcess.Assembly), $"the app is not built at {AppProcess.Assembly}");
        Directory.CreateDirectory(In("config"));
        var settings = Path.Combine(In("config"), "settings.json");
        File.WriteAllText(settings, "{ \"masterVolume\": 0.3, \"adCards\": false }\n");
        var run = App("--headless", "--reset-progress", "--frames", "30", "--data-dir", In("data"));
        Assert.Equal(0, run.Code);
        // The whole text is compared, so the wipe may not even reformat the settings file. The run
        // must not print a settings line for a valid file either.
        Assert.Equal("{ \"masterVolume\": 0.3, \"adCards\": false }\n", File.ReadAllText(settings));
        Assert.DoesNotContain("settings:", run.Out);

        // The value and the closing brace are missing, so this is not JSON. The run is still
        // expected to finish with exit 0 and to mention the settings exactly once.
        File.WriteAllText(settings, "{ \"masterVolume\": ");
        run = App("--headless", "--frames", "30", "--data-dir", In("data"));
        Assert.Equal(0, run.Code);
        Assert.Single(run.Out.Split('\n'), l => l.StartsWith("settings:", StringComparison.Ordinal));
    }

    [SkippableTheory]
    [InlineData("--ad-fill-rate takes a share from 0 to 1, not '1.5'", "--ad-fill-rate", "1.5")]
    [InlineData("--shadows takes off, low or high, not 'ultra'", "--shadows", "ultra")]
    [InlineData("--record and --replay cannot be used together", "--record", "a.rec", "--replay", "b.rec")]
    [InlineData("--replay plays the recorded run as it was", "--replay", "b.rec", "--autoplay")]
    [InlineData("--record 'rec' is a folder", "--record", "rec")]
    [InlineData("afile' is a file, not a folder", "--config-dir", "afile")]
    public void Wrong_settings_ads_and_recording_flags_exit_2_with_one_line(string message, params string[] args)
    {
        Skip.IfNot(File.Exists(AppProcess.Assembly), $"the app is not built at {AppProcess.Assembly}");
        // The folder and the file serve the rows that pass "rec" and "afile". Those names are
        // relative and resolve because the app runs with the test's folder as its working folder.
        Directory.CreateDirectory(In("rec"));
        File.WriteAllText(In("afile"), "");
        // Calls AppProcess directly because App would add a second --config-dir to the row that
        // passes its own.
        var (code, _, err) = AppProcess.Run("dotnet", new[] { AppProcess.Assembly, "--headless", "--frames", "5", "--data-dir", In("data") }.Concat(args), _dir);
        Assert.Equal(2, code);
        Assert.Contains(message, err);
    }

    [SkippableFact]
    public void The_bot_with_a_virtual_gamepad_wins_level_1_through_the_reticle_alone()
    {
        Skip.IfNot(File.Exists(AppProcess.Assembly), $"the app is not built at {AppProcess.Assembly}");
        var run = App("--headless", "--pad-autoplay", "--data-dir", In("data"), "--report", In("pad.json"));
        Assert.True(run.Code == 0, run.Err);
        var level = JsonNode.Parse(File.ReadAllText(In("pad.json")))!["levels"]![0]!;
        Assert.Equal(("1", "won"), (level["scene"]!.GetValue<string>(), level["result"]!.GetValue<string>()));
        Assert.True(level["kills"]!.GetValue<int>() >= 9);
    }
}
