/*
 * Checks the authored level data in two ways: by searching the raw JSON of levels 1 to 10, and by
 * running levels in a headless host. LevelFiles reads each scene from the content folder, and
 * WithPrefabs adds the text of the prefabs it leads to, so a plain substring search also finds
 * what a level holds only through a prefab. The other two tests start real scenes through
 * LevelHost, whose using scope ends each host with its test or loop pass.
 */
using Railshot.Game.Enemies;
using Railshot.Game.Tests.Support;
using Railshot.Platform.Content;

namespace Railshot.Game.Tests.Content;

/// <summary>The ten levels between them hold every hazard and every kind of character, and the walker walks.</summary>
public sealed class LevelVarietyTests
{
    /// <summary>Each level's text with the text of every prefab it places (hazards are prefabs).</summary>
    private static IEnumerable<string> LevelFiles()
    {
        var root = ContentRoot.Find() ?? throw new DirectoryNotFoundException("the content folder");
        return Enumerable.Range(1, 10).Select(n => WithPrefabs(root, File.ReadAllText(Path.Combine(root, "scenes", $"{n}.json"))));
    }

    /// <summary>
    /// Walks the prefab references breadth first: the queue starts with the level's own text, and
    /// each prefab read is both appended to the result and queued, so prefabs nested in prefabs are
    /// followed too. The pattern expects exactly one space after the colon, as the searches below
    /// do.
    /// </summary>
    private static string WithPrefabs(string root, string text)
    {
        var seen = new HashSet<string>();
        var all = new System.Text.StringBuilder(text);
        var pending = new Queue<string>(new[] { text });
        while (pending.TryDequeue(out var t))
            foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(t, "\"prefab\": \"([^\"]+)\""))
            {
                var file = Path.Combine(root, "prefabs", m.Groups[1].Value + ".json");
                // A file is taken once, so prefabs that refer to each other cannot loop for ever.
                // A name without a file is skipped rather than failing here.
                if (!seen.Add(file) || !File.Exists(file)) continue;
                var inner = File.ReadAllText(file);
                all.Append(inner);
                pending.Enqueue(inner);
            }
        return all.ToString();
    }

    [Fact]
    public void Every_hazard_kind_and_every_kind_of_character_is_in_some_level()
    {
        // The list is made once because LevelFiles is lazy; otherwise each search would read the
        // files from disk again.
        var levels = LevelFiles().ToList();
        bool Somewhere(string text) => levels.Any(l => l.Contains(text, StringComparison.Ordinal));
        foreach (var trap in HazardKinds.Traps) Assert.True(Somewhere($"\"name\": \"{trap}\""), $"no level has a {trap} trap");
        Assert.True(Somewhere("\"name\": \"Snake\""), "no level has a snake obstacle");
        Assert.True(Somewhere("\"name\": \"Fan\""), "no level has a fan volume");
        Assert.True(Somewhere("\"name\": \"Lava\""), "no level has a killing volume of its own");
        Assert.True(Somewhere("\"type\": \"ExplosionBarrel\""), "no level has a barrel");
        Assert.True(Somewhere("\"isBoss\": true"), "no level has a boss");
        Assert.True(Somewhere("\"type\": \"Patroler\""), "no level has a walker");
        Assert.True(Somewhere("\"type\": \"Weapon\""), "no level has a melee blade");
        Assert.True(Somewhere("\"prefab\": \"hostage\""), "no level has a hostage");
        // Ten places: no two levels share their sky and fog.
        var looks = levels.Select(l => l[l.IndexOf("\"type\": \"LightingSettings\"", StringComparison.Ordinal)..][..120]).ToList();
        // The compared key is the 120 characters from the start of the LightingSettings entry, so
        // a difference further into that entry does not count.
        Assert.Equal(10, looks.Distinct().Count());
    }

    [Fact]
    public void Level_1s_first_group_is_the_slowest_of_the_game_and_wakes_far_off_in_plain_view()
    {
        float slowest = float.MaxValue;
        for (int n = 2; n <= 10; n++)
        {
            using var level = new LevelHost(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            foreach (var e in level.All<Enemy>(includeInactive: true).Where(e => !e.isBoss)) slowest = MathF.Min(slowest, e.normalSpeed);
        }
        using var first = new LevelHost("1");
        var cam = Railshot.Platform.Rendering.Camera.main!;
        var group = first.Flow.groupTargets1;
        Assert.NotEmpty(group);
        // Level 1's own later stages join the comparison. Its stage 0 must stay out, or the first
        // group would have to be slower than itself.
        foreach (var e in first.All<Enemy>(includeInactive: true).Where(e => !e.isBoss && e.stage > 0)) slowest = MathF.Min(slowest, e.normalSpeed);
        Assert.All(group, e =>
        {
            Assert.True(e.normalSpeed < slowest, $"{e.name} runs at {e.normalSpeed}; another group runs at {slowest}");
            // A person has seconds for each runner: it starts well away, wholly on screen.
            Assert.True(Vector3.Distance(e.transform.position, cam.transform.position) >= 12f, $"{e.name} wakes {Vector3.Distance(e.transform.position, cam.transform.position):F1} m away");
            var v = cam.WorldToViewportPoint(e.transform.position + new Vector3(0f, 1.2f, 0f));
            // Only the horizontal position is tested, at a point 1.2 above the enemy's origin: 0
            // is the left edge of the view and 1 the right.
            Assert.True(v.X is > 0.1f and < 0.9f, $"{e.name} starts at {v.X:F2} of the view's width");
        });
    }

    [Fact]
    public void The_night_markets_walker_sets_off_along_its_path_when_play_starts()
    {
        using var level = new LevelHost("5");
        var walker = level.Single<Patroler>();
        var start = walker.transform.position;
        level.PressStart();
        level.StepSeconds(3f);
        // It starts between its two spots and heads for the first.
        float before = Vector3.Distance(start, walker.path[0].position);
        // The walker needs room to approach: from more than 2 away, it must have closed more than
        // 1 after the three seconds.
        Assert.True(before > 2f);
        Assert.True(Vector3.Distance(walker.transform.position, walker.path[0].position) < before - 1f, "the walker stood still");
        Assert.Equal(0, level.Engine.ExceptionCount);
    }
}
