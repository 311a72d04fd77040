/*
 * Runs ContentValidator over a copy of the game's content, first as it is and then with deliberate
 * damage, and compares the exit code and the reported lines. Each test takes its copy through
 * CopyOfContent, edits files in it and passes it to Run. The messages are matched word for word in
 * places, so changing the validator's wording or the names used in the content means changing
 * these tests too.
 */
using Railshot.Platform.Content;

namespace Railshot.Game.Tests.Content;

/// <summary>The real content folder: every scene and prefab binds to the game's components and passes its checks.</summary>
public sealed class GameContentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the random name gives every test a folder of
    /// its own.
    /// </summary>
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "railshot-validate-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder is missing if a test failed before it copied anything, and Delete would then
        // throw.
        if (Directory.Exists(_temp)) Directory.Delete(_temp, recursive: true);
    }

    private static (int Code, string[] Lines) Run(IContentSource source)
    {
        var output = new StringWriter();
        int code = ContentValidator.Run(source, output, null);
        // Dropping empty entries removes the one left by the final line break, so the array holds
        // just the reported lines.
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>A copy of the game's content folder, to break without touching the real one.</summary>
    private string CopyOfContent()
    {
        var source = ContentRoot.Find() ?? throw new DirectoryNotFoundException("the content folder");
        var target = Path.Combine(_temp, "content");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(target, Path.GetRelativePath(source, file));
            // Files come from all depths, so the folder is made first; the call does nothing if it
            // is already there.
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return target;
    }

    [Fact]
    public void The_game_content_passes_and_a_broken_copy_fails_with_the_right_lines()
    {
        var content = CopyOfContent();
        var (code, lines) = Run(new FolderContent(content));
        // Checked with the lines as its message, so a failure shows the problems and not just the
        // code.
        Assert.True(code == 0, string.Join("\n", lines));
        Assert.Equal(0, code);
        // Success must print a single summary line; the counts are left open so that content can
        // grow.
        Assert.Matches(@"^validate: \d+ scenes and \d+ prefabs, no problems", Assert.Single(lines));

        var level = Path.Combine(content, "scenes", "3.json");
        // Gives the ground object a Rigidbody whose mass is text, to provoke a type error that
        // names object and field.
        File.WriteAllText(level, File.ReadAllText(level).Replace(
            "\"name\": \"Ground\",", "\"name\": \"Ground\", \"components\": [ { \"type\": \"Rigidbody\", \"mass\": \"heavy\" } ],"));
        File.Delete(Path.Combine(content, "scenes", "7.json"));
        File.WriteAllText(Path.Combine(content, "scenes", "Stray.json"), """{ "objects": [] }""");

        (code, lines) = Run(new FolderContent(content));
        Assert.Equal(1, code);
        // Order counts here: the unlisted scene comes first, then the scenes with faults of their
        // own, 3 before 7.
        Assert.Equal(
            new[]
            {
                "content/scenes/Stray.json: -: -: scene 'Stray' is not listed in build.json (add it to \"scenes\" or \"playground\"), so it can never load",
                "content/scenes/3.json: Ground: Rigidbody.mass: expected a number, got the string \"heavy\"",
                "content/scenes/7.json: -: -: scene '7' has no file",
            },
            lines);
    }


    [Fact]
    public void A_level_that_breaks_its_contract_is_named_with_what_it_lacks()
    {
        var content = CopyOfContent();
        var path = Path.Combine(content, "scenes", "8.json");
        var level = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!;
        var objects = level["objects"]!.AsArray();
        // Stage 1's enemies moved to stage 0's group, the hostage sent to a fourth stage, the track cut short.
        foreach (var o in objects)
        {
            if (o?["parent"]?.GetValue<string>() == "group1") o["parent"] = "group0";
            // Stages count from 0, so 3 means a fourth stage.
            if (o?["prefab"]?.GetValue<string>() == "hostage") o["set"]!["Hostage"]!["stage"] = 3;
            if (o?["id"]?.GetValue<string>() == "track")
            {
                // Relies on the waypoints being in the track's first component; points are removed
                // from the end until 8 are left.
                var points = o["components"]![0]!["waypoints"]!.AsArray();
                while (points.Count > 8) points.RemoveAt(points.Count - 1);
            }
        }
        File.WriteAllText(path, level.ToJsonString());

        var (code, lines) = Run(new FolderContent(content));
        Assert.Equal(1, code);
        // Only this level's lines are kept, and the checks look for fragments, so further problems
        // caused by the same damage do not fail the test.
        var problems = lines.Where(l => l.StartsWith("content/scenes/8.json")).ToArray();
        Assert.Contains(problems, l => l.Contains("stage 1 has no enemies"));
        Assert.Contains(problems, l => l.Contains("waits for stage 1"));
        Assert.Contains(problems, l => l.Contains("Hostage.stage: stage 3 does not exist"));
        Assert.Contains(problems, l => l.Contains("DollyPath.waypoints: the track has 8 waypoints"));
    }

    [Fact]
    public void A_hazard_whose_parts_came_apart_is_named_part_by_part()
    {
        var content = CopyOfContent();
        // Applies the replacements in order, each to the result of the one before, and writes the
        // file once at the end.
        void Edit(string file, params (string From, string To)[] edits)
        {
            var path = Path.Combine(content, file);
            var text = File.ReadAllText(path);
            foreach (var (from, to) in edits)
            {
                // Without this check a change in the content's formatting would turn the edit into
                // a silent no-op, and the failure would appear far from its cause.
                Assert.Contains(from, text);
                // Replaces every occurrence, which is why both turning points of the patrol prefab
                // end up misnamed.
                text = text.Replace(from, to);
            }
            File.WriteAllText(path, text);
        }
        // Level 10: the wind fan alone moved 40 m off and misnamed; the floor fan's button wired to the water's volume.
        Edit("scenes/10.json",
            ("\"Wind\": {\"rotation\": [0, -77.5, 0]}", "\"Wind\": {\"rotation\": [0, -77.5, 0], \"position\": [40, 2.2, 0], \"name\": \"Wnd\"}"),
            ("{\"prefab\": \"hazards/water\",", "{\"id\": \"water\", \"prefab\": \"hazards/water\","),
            ("\"prefab\": \"hazards/floorfan\",", "\"prefab\": \"hazards/floorfan\", \"set\": {\"Switch/TrapButton/Buttoner\": {\"obstacleCollider\": \"water/Water/WaterVolume\"}},"));
        // The patrol prefab: a turning point that names a spot instead of its walker.
        Edit("prefabs/hazards/patrol.json", ("\"Enemy\": \"walker\"}]", "\"Enemy\": \"walka\"}]"));

        var (code, lines) = Run(new FolderContent(content));
        Assert.Equal(1, code);
        // Damage in a prefab is reported for the scene that places it and again for the prefab
        // itself, so the two turning points give four lines. The moved and renamed fan gives two:
        // the name is no trap kind, and 49.2 m is beyond the 12 m allowed.
        Assert.Equal(
            new[]
            {
                "content/scenes/5.json: Patrol/1: Destinationed.Enemy: names no walker (an object with Patroler) to turn",
                "content/scenes/5.json: Patrol/2: Destinationed.Enemy: names no walker (an object with Patroler) to turn",
                "content/scenes/10.json: WindTrap/Switch/TrapButton: Buttoner.obstacle: 'Wnd' is no trap kind (Wind, Water, Floor Fan, Ball Trap) (did you mean 'Wind'?)",
                "content/scenes/10.json: WindTrap/Switch/TrapButton: Buttoner.obstacle: 'WindTrap/Wnd' stands 49.2 m from its button 'WindTrap/Switch/TrapButton'; a hazard's parts stay within 12 m of each other",
                "content/scenes/10.json: FloorFanTrap/Switch/TrapButton: Buttoner.obstacleCollider: 'WaterTrap/Water/WaterVolume' comes from the prefab hazards/water placed as 'WaterTrap', not from the same hazard as its trap (its own is hazards/floorfan at 'FloorFanTrap')",
                "content/prefabs/hazards/patrol.json: Patrol/1: Destinationed.Enemy: names no walker (an object with Patroler) to turn",
                "content/prefabs/hazards/patrol.json: Patrol/2: Destinationed.Enemy: names no walker (an object with Patroler) to turn",
            },
            lines);
    }
}
