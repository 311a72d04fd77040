/*
 * Measures how hard the levels are by having the bot play them in many child processes, then adds
 * the results up into a DifficultyReport. Run is the entry for both roles: with the environment
 * variable set it goes to Serve, which plays one range of tries and writes them as JSON. Without
 * it, Run cuts the work into ranges and calls Child for each on parallel threads. Child starts the
 * process, waits for it and reads its JSON back from a scratch folder that Run creates beforehand
 * and deletes afterwards.
 */
using System.Diagnostics;
using System.Text.Json;
using Railshot.Game.Bot;
using Railshot.Game.Flow;
using Railshot.Platform.Content;
using Railshot.Platform.Core;

namespace Railshot.App.Difficulty;

/// <summary>
/// `railshot difficulty`: each level played N times (--tries, default 20) by each skill, every try from a fresh
/// store started with --level, and per level the wins, the losses by the lose screen's line and the stage each
/// loss happened in. A measurement, never a test. The tries run in child processes of this program, several at
/// once (--jobs), each child playing a handful of tries; a line is printed as each handful ends.
/// </summary>
public static class DifficultyCommand
{
    /// <summary>Set in a child: the index of its first try.</summary>
    public const string Variable = "RAILSHOT_DIFFICULTY_FIRST";

    /// <summary>Tries one child plays: short enough to spread the work, long enough to pay for its start.</summary>
    public const int TriesPerChild = 5;

    /// <summary>
    /// Matches the names in a child's JSON to the members of DifficultyTry whatever their casing.
    /// </summary>
    private static readonly JsonSerializerOptions Read = new() { PropertyNameCaseInsensitive = true };

    /// <summary>
    /// Returns 0 when all tries were played, 1 when the content folder is missing or a child
    /// failed, and 2 for a level that cannot be measured or a child started without --report.
    /// </summary>
    public static int Run(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        var content = ContentRoot.Find();
        if (content is null)
        {
            stderr.WriteLine($"railshot: no content folder (with a build.json) found from {Directory.GetCurrentDirectory()}");
            return 1;
        }
        var build = BuildList.Read(new FolderContent(content));
        // Keeps the numbered level scenes that build.json contains, in number order. Another scene
        // of build.json is therefore refused as --level below.
        var levels = Enumerable.Range(1, LevelChoice.LevelSceneCount).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Where(build.Contains).ToList();
        if (options.Level is { } asked)
        {
            if (!levels.Contains(asked))
            {
                stderr.WriteLine($"railshot: difficulty: --level '{asked}' is not a level scene; use one of {string.Join(", ", levels)}");
                return 2;
            }
            levels = [asked];
        }
        var skills = options.Skill is { } named ? [BotSkill.Named(named)!] : BotSkill.All.ToList();
        // Child passes one --skill and one --level, so in a child both lists hold a single entry
        // and [0] is the one meant. options.Tries is then the size of this child's range, not the
        // whole count.
        if (Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } first)
            return Serve(int.Parse(first, System.Globalization.CultureInfo.InvariantCulture), levels[0], skills[0], options, stderr);

        var total = Stopwatch.StartNew();
        // Without --jobs, half the processors, held between 1 and 8: 6 processors give 3 children
        // at once, 1 gives 1 and 32 give 8.
        int jobs = options.Jobs > 0 ? options.Jobs : Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        // The division rounds up so that a remainder gets a child of its own: 12 tries make (12 +
        // 4) / 5 = 3 ranges, starting at 0, 5 and 10 with 5, 5 and 2 tries.
        var work = (from s in skills
                    from l in levels
                    from start in Enumerable.Range(0, (options.Tries + TriesPerChild - 1) / TriesPerChild)
                    select (Skill: s, Level: l, First: start * TriesPerChild, Count: Math.Min(TriesPerChild, options.Tries - start * TriesPerChild))).ToList();
        stdout.WriteLine($"difficulty: {skills.Count} skill(s) x {levels.Count} level(s) x {options.Tries} tries, each from a fresh store, "
            + $"in {work.Count} child runs, {jobs} at once ...");
        // The process id keeps two measurements running at the same time out of each other's
        // folder.
        var scratch = Path.Combine(Path.GetTempPath(), $"railshot-difficulty-{Environment.ProcessId}");
        Directory.CreateDirectory(scratch);
        var results = new List<(BotSkill Skill, string Level, DifficultyTry Try)>();
        var failures = new List<string>();
        int done = 0;
        var gate = new object();
        try
        {
            // Each worker thread spends its time waiting for one child, so the degree of
            // parallelism is also the number of children alive at once.
            Parallel.ForEach(work, new ParallelOptions { MaxDegreeOfParallelism = jobs }, w =>
            {
                var report = Path.Combine(scratch, $"{w.Skill.Name}-{w.Level}-{w.First}.json");
                var tries = Child(w.Skill, w.Level, w.First, w.Count, options.Seed, report, out var error);
                // The lists, the counter and the progress line are shared by the worker threads.
                // Child stays outside the lock, or the children would run one after another.
                lock (gate)
                {
                    done++;
                    if (tries is null) failures.Add(error);
                    else results.AddRange(tries.Select(t => (w.Skill, w.Level, t)));
                    string outcome = tries is null ? "FAILED" : $"{tries.Count(t => t.Result == "won")} of {tries.Count} won";
                    // Tries are indexed from 0 but printed from 1: First 5 with Count 5 reads
                    // "tries 6-10".
                    stdout.WriteLine($"  [{done,3}/{work.Count}] {w.Skill.Name,-6} level {w.Level,-2} tries {w.First + 1}-{w.First + w.Count}: {outcome} ({total.Elapsed:m\\:ss})");
                }
            });
        }
        finally
        {
            // A folder that cannot be deleted is left behind, so that the cleanup does not cost
            // the results already gathered.
            try { Directory.Delete(scratch, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        foreach (var f in failures) stderr.WriteLine($"railshot: difficulty: {f}");
        // One failed child withholds the table and the report, since the win rates would otherwise
        // rest on fewer tries than were asked for.
        if (failures.Count > 0) return 1;

        var summary = new DifficultyReport { TriesPerLevel = options.Tries, Seed = options.Seed, Seconds = Math.Round(total.Elapsed.TotalSeconds, 1) };
        // Rows follow the order of skills and levels, not the order in which the children happened
        // to finish.
        foreach (var s in skills)
        {
            var row = new DifficultyReport.SkillRow { Skill = s.Name };
            foreach (var l in levels)
                row.Levels.Add(DifficultyReport.LevelRow.From(l, results.Where(r => r.Skill == s && r.Level == l).Select(r => r.Try)));
            summary.Skills.Add(row);
        }
        summary.Print(stdout);
        stdout.WriteLine($"difficulty: {results.Count} tries in {total.Elapsed.TotalSeconds:F0} s");
        if (options.Report is { } path) summary.Write(path);
        return 0;
    }

    /// <summary>In the child: plays its tries one after another and writes them to --report.</summary>
    private static int Serve(int first, string level, BotSkill skill, RunOptions options, TextWriter stderr)
    {
        if (options.Report is null)
        {
            stderr.WriteLine("railshot: difficulty: a child run needs --report FILE");
            return 2;
        }
        var tries = new List<DifficultyTry>();
        // i is the index within the whole measurement, and the seed is made from it, so the split
        // into children does not change the games played. With base seed 0, level 2 and index 5
        // the seed is 2 * 1009 + 5 = 2023.
        for (int i = first; i < first + options.Tries; i++)
            tries.Add(DifficultyTry.Play(level, skill, i, options.Seed, stderr));
        ReportFile.Write(options.Report, tries);
        return 0;
    }

    /// <summary>
    /// Plays one range in a new process and returns its tries. After a timeout or a failed run it
    /// returns null, with the reason in error.
    /// </summary>
    private static List<DifficultyTry>? Child(BotSkill skill, string level, int first, int count, int seed, string report, out string error)
    {
        error = "";
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Directory.GetCurrentDirectory(),
        };
        // ArgumentList passes each entry as one argument, so a report path with spaces needs no
        // quoting. The level and skill are always named, which Serve depends on.
        foreach (var a in new[] { typeof(DifficultyCommand).Assembly.Location, "difficulty", "--skill", skill.Name, "--level", level,
                     "--tries", count.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--report", report })
            psi.ArgumentList.Add(a);
        psi.Environment[Variable] = first.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var p = Process.Start(psi)!;
        // Both streams are drained while the child runs. Left unread, a full pipe would block the
        // child, and the wait below would last until its timeout.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(20 * 60_000))
        {
            p.Kill(entireProcessTree: true);
            error = $"{skill.Name} level {level} tries {first + 1}-{first + count} did not finish in 20 minutes";
            return null;
        }
        p.WaitForExit();
        // An exit code of 0 is not enough: without the report file there are no tries to count.
        if (p.ExitCode != 0 || !File.Exists(report))
        {
            error = $"{skill.Name} level {level} tries {first + 1}-{first + count} failed ({p.ExitCode}): {errors.Result.Trim()} {Tail(output.Result)}";
            return null;
        }
        return JsonSerializer.Deserialize<List<DifficultyTry>>(File.ReadAllText(report), Read);
    }

    /// <summary>
    /// Keeps the end of a long output: of 1000 characters the last 400, less any white space at
    /// their edges.
    /// </summary>
    private static string Tail(string text) => text.Length <= 400 ? text.Trim() : text[^400..].Trim();
}
