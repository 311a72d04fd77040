/*
 * Feeds a thousand pseudo-random argument lists to CommandLine.Parse and, where that yields
 * options, to PathChecks.Problem, inside the test process and without starting the app. An
 * exception from either call fails the test, and so does a refusal that spans lines. The
 * constructor prepares a folder holding one plain file, which the path values point at.
 */
using Railshot.App;

namespace Railshot.App.Tests.Commands;

/// <summary>Random command lines never get past the checks with an exception: each is a run, or a one-line refusal.</summary>
public sealed class CommandLineFuzzTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "railshot-fuzz-" + Guid.NewGuid().ToString("N"));

    public CommandLineFuzzTests()
    {
        Directory.CreateDirectory(_dir);
        // An existing file lets values such as {d}/afile/x name a path that runs through a file
        // where a folder is needed.
        File.WriteAllText(Path.Combine(_dir, "afile"), "mine");
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    private static readonly string[] Flags =
    {
        "--level", "--data-dir", "--reset-progress", "--headless", "--frames", "--screenshot", "--autoplay", "--levels",
        "--report", "--gun", "--seed", "--demo", "--no-batching", "--help", "-h", "validate", "bench", "--", "-", "---x", "--LEVEL",
        "--config-dir", "--record", "--replay", "--no-ads", "--ad-fill-rate", "--shadows",
    };

    /// <summary>
    /// {d} stands for this instance's folder and is replaced before the draw. The values lean on
    /// limits: 2147483648 is one more than an int can hold, and the name of 300 letters is longer
    /// than the 255 that common file systems allow.
    /// </summary>
    private string[] Values => new[]
    {
        "", " ", "0", "-1", "1", "7", "2147483648", "-2147483648", "99999999999", "1e3", "0x10", "abc", "\u00e9\u00e8", "\t", "%s%n", "\u0001",
        "{d}", "{d}/", "{d}/afile", "{d}/afile/x", "{d}/r.json", "{d}/s.png", "{d}/missing/r.json", "/dev/null", "/dev/zero", "/proc/self/x",
        "{d}/" + new string('x', 300), "{d}/data/progress.db", "{d}/data/analytics.jsonl", "--frames",
    };

    [Fact]
    public void A_thousand_random_command_lines_are_each_parsed_and_checked_without_an_exception()
    {
        // The namespace is spelled out because a global alias makes plain Random mean the
        // platform's own class. The fixed seed repeats the same lists on each run, so a failure
        // can be reproduced.
        var rng = new System.Random(7);
        var values = Values.Select(v => v.Replace("{d}", _dir, StringComparison.Ordinal)).ToArray();
        for (int n = 0; n < 1000; n++)
        {
            var args = new List<string>();
            // The upper bound is exclusive, so a list starts with 0 to 7 arguments. About one in
            // three is a value and the rest are flags, with no pairing, so a flag can lack its
            // value and a value can stand alone.
            int count = rng.Next(0, 8);
            for (int i = 0; i < count; i++)
                args.Add(rng.Next(3) == 0 ? values[rng.Next(values.Length)] : Flags[rng.Next(Flags.Length)]);
            // Keep every folder the checks may create inside the test's own.
            if (!args.Contains("--data-dir")) args.AddRange(new[] { "--data-dir", Path.Combine(_dir, "data") });
            if (!args.Contains("--config-dir")) args.AddRange(new[] { "--config-dir", Path.Combine(_dir, "config") });
            var shown = string.Join(" | ", args);
            var (options, error) = CommandLine.Parse(args);
            // Null options mean a refusal, which has to come with an error that is neither blank
            // nor longer than one line.
            if (options is null)
            {
                Assert.False(string.IsNullOrWhiteSpace(error), shown);
                Assert.DoesNotContain('\n', error!);
                continue;
            }
            // For validate and help only the parsing is tested; the path checks are left out.
            if (options.Command == "validate" || options.Help) continue;
            var problem = PathChecks.Problem(options);
            if (problem is not null) Assert.DoesNotContain('\n', problem);
        }
    }
}
