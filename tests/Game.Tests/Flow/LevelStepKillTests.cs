using System.Diagnostics;
using System.Globalization;

namespace Railshot.Game.Tests.Flow;

/// <summary>
/// A level step is all or nothing on disk: a writer stepping the level keys is killed at random moments,
/// and every time the four keys read back as they stood after one whole step.
/// </summary>
public sealed class LevelStepKillTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "railshot-steps-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static string Writer()
    {
        var bin = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var configuration = bin.Parent!.Name;
        return Path.Combine(bin.FullName, "..", "..", "..", "..", "StoreWriter", "bin", configuration, bin.Name, "Railshot.StoreWriter.dll");
    }

    private static readonly string[] Keys = { SaveKeys.Levelx, SaveKeys.Levelc, SaveKeys.Level, SaveKeys.Progress };

    private static string State(IPrefsStore s) => string.Join(' ', Keys.Select(k => $"{k}={s.GetInt(k)}"));

    /// <summary>The keys after each step of the writer's pattern (forward, forward, back), from a fresh store.</summary>
    private static List<string> States(int count)
    {
        var s = new MemoryPrefsStore();
        LevelKeys.CreateLoadingDefaults(s);
        LevelKeys.CreateFlowDefaults(s);
        var states = new List<string> { State(s) };
        for (int i = 1; i < count; i++)
        {
            if (i % 3 == 0) LevelKeys.Backward(s);
            else LevelKeys.Forward(s);
            states.Add(State(s));
        }
        return states;
    }

    [Fact]
    public void The_level_keys_are_from_one_whole_step_after_a_kill_at_any_moment()
    {
        var writer = Writer();
        Assert.True(File.Exists(writer), $"the writer program is built at {writer}");
        var states = States(5000);
        var rng = new System.Random(12);
        for (int run = 0; run < 30; run++)
        {
            var dir = Path.Combine(_dir, run.ToString(CultureInfo.InvariantCulture));
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(writer);
            psi.ArgumentList.Add(dir);
            psi.ArgumentList.Add("levels");
            using var p = Process.Start(psi)!;
            int target = rng.Next(1, 60), last = -1;
            while (last < target)
            {
                var line = p.StandardOutput.ReadLine();
                if (line is null) break;
                last = int.Parse(line, CultureInfo.InvariantCulture);
            }
            // Land the kill anywhere inside the step being written, not just after a reported one.
            var spin = Stopwatch.StartNew();
            long until = rng.Next(0, 4000) * Stopwatch.Frequency / 1_000_000;
            while (spin.ElapsedTicks < until) { }
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.True(last >= target, "the writer got going: " + p.StandardError.ReadToEnd());

            var lines = new List<string>();
            using var s = SqlitePrefsStore.Open(dir, lines.Add);
            var state = State(s);
            int at = states.IndexOf(state, last);
            Assert.True(at >= last, $"run {run}: after step {last} the disk holds {state}, which no whole step gives");
            Assert.Empty(lines);
        }
    }
}
