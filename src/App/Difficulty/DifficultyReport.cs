/*
 * Holds the result of a difficulty measurement and gives it out twice, as JSON and as a printed
 * table. DifficultyCommand.Run sets the totals and adds one SkillRow per skill, whose level rows
 * LevelRow.From counts up from the single tries. Print and LossText only read those rows, so the
 * rows must be complete before either is called.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using Railshot.Game.Flow;

namespace Railshot.App.Difficulty;

/// <summary>The JSON written by `difficulty --report`: per skill and level, the wins, the losses by cause and where each loss happened.</summary>
public sealed class DifficultyReport
{
    [JsonPropertyName("triesPerLevel")] public int TriesPerLevel { get; set; }
    [JsonPropertyName("seed")] public int Seed { get; set; }
    [JsonPropertyName("seconds")] public double Seconds { get; set; }
    /// <summary>
    /// The order of this list is the order of the table's columns.
    /// </summary>
    [JsonPropertyName("skills")] public List<SkillRow> Skills { get; set; } = new();

    public sealed class SkillRow
    {
        [JsonPropertyName("skill")] public string Skill { get; set; } = "";
        [JsonPropertyName("levels")] public List<LevelRow> Levels { get; set; } = new();
    }

    /// <summary>
    /// From fills Losses and LossStages together under the same causes, and LossText looks up both
    /// by one key. A cause added to one has to be added to the other.
    /// </summary>
    public sealed class LevelRow
    {
        [JsonPropertyName("level")] public string Level { get; set; } = "";
        [JsonPropertyName("tries")] public int Tries { get; set; }
        [JsonPropertyName("wins")] public int Wins { get; set; }
        /// <summary>
        /// A share from 0 to 1, rounded to three places; Cell turns it into a percentage.
        /// </summary>
        [JsonPropertyName("winRate")] public double WinRate { get; set; }
        [JsonPropertyName("unfinished")] public int Unfinished { get; set; }
        /// <summary>Losses by the lose screen's line.</summary>
        [JsonPropertyName("losses")] public Dictionary<string, int> Losses { get; set; } = new();
        /// <summary>The stage (1 to 3) of each loss, by cause, in the order of the tries.</summary>
        [JsonPropertyName("lossStages")] public Dictionary<string, List<int>> LossStages { get; set; } = new();
        [JsonPropertyName("runs")] public List<DifficultyTry> Runs { get; set; } = new();

        public static LevelRow From(string level, IEnumerable<DifficultyTry> tries)
        {
            // Tries arrive in the order their children finished. Sorting them here gives Runs and
            // the stage lists the same order on each run.
            var runs = tries.OrderBy(t => t.Try).ToList();
            var row = new LevelRow
            {
                Level = level,
                Tries = runs.Count,
                Wins = runs.Count(t => t.Result == "won"),
                Unfinished = runs.Count(t => t.Result == "unfinished"),
                Runs = runs,
            };
            // The cast avoids whole-number division, which would make 7 wins of 20 a rate of 0
            // instead of 0.35. A row without tries gets 0 rather than a division by zero.
            row.WinRate = row.Tries == 0 ? 0 : Math.Round((double)row.Wins / row.Tries, 3);
            foreach (var lost in runs.Where(t => t.Result == "lost"))
            {
                // A loss without a cause is counted as a runner's.
                var cause = lost.Cause ?? LossCause.Runner;
                row.Losses[cause] = row.Losses.GetValueOrDefault(cause) + 1;
                if (!row.LossStages.TryGetValue(cause, out var stages)) row.LossStages[cause] = stages = new();
                // Added for each loss, so the list is as long as the cause's count. A missing
                // stage goes in as 0, outside the real stages, which start at 1.
                stages.Add(lost.Stage ?? 0);
            }
            return row;
        }

        /// <summary>"runner 3 (stage 1, 2, 2); bomb 1 (stage 3)", or "" when nothing was lost.</summary>
        public string LossText()
        {
            // Causes come in the order of LossCause.Lines, whichever occurred first. The stages
            // are sorted for the text alone: 2, 1, 2 prints as 1, 2, 2 while LossStages keeps the
            // order of the tries.
            var parts = LossCause.Lines.Where(Losses.ContainsKey)
                .Select(c => $"{Short(c)} {Losses[c]} (stage {string.Join(", ", LossStages[c].Order())})").ToList();
            if (Unfinished > 0) parts.Add($"unfinished {Unfinished}");
            return string.Join("; ", parts);
        }
    }

    /// <summary>A cause's short name in the printed table.</summary>
    public static string Short(string cause) => cause switch
    {
        LossCause.Bomb => "bomb",
        LossCause.HostageCaught => "hostage caught",
        LossCause.HostageShot => "hostage shot",
        _ => "runner",
    };

    /// <summary>The table as the command prints it (and the README shows it): wins per level and skill, then what lost.</summary>
    public void Print(TextWriter w)
    {
        var levels = Skills.SelectMany(s => s.Levels.Select(l => l.Level)).Distinct().ToList();
        w.WriteLine();
        w.WriteLine("| level | " + string.Join(" | ", Skills.Select(s => s.Skill)) + " |");
        w.WriteLine("|---|" + string.Concat(Skills.Select(_ => "---|")));
        foreach (var level in levels)
        {
            // A skill that has no row for the level gets an empty cell, so the later columns stay
            // under their headings.
            var cells = Skills.Select(s => s.Levels.FirstOrDefault(l => l.Level == level) is { } r ? Cell(r) : "");
            w.WriteLine($"| {level} | " + string.Join(" | ", cells) + " |");
        }
        w.WriteLine();
        // Levels won on all tries get no line here; an unfinished try is enough to list one.
        foreach (var s in Skills)
            foreach (var l in s.Levels.Where(l => l.Wins < l.Tries))
                w.WriteLine($"  {s.Skill} level {l.Level}: {l.LossText()}");
    }

    /// <summary>
    /// 7 wins of 20 print as "7/20 (35 %)".
    /// </summary>
    private static string Cell(LevelRow r) => string.Create(CultureInfo.InvariantCulture, $"{r.Wins}/{r.Tries} ({r.WinRate * 100:F0} %)");

    public void Write(string path) => ReportFile.Write(path, this);
}
