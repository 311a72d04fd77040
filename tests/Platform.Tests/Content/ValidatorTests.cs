/*
 * Runs ContentValidator over content held in memory and checks its exit code and the lines it
 * prints, one for each problem. The Run helper captures both. The types passed to it decide which
 * components and scene contracts take part, so the same files can pass or fail depending on them.
 */
using Railshot.Platform.Content;

namespace Railshot.Platform.Tests.Content;

public sealed class ValidatorTests : IDisposable
{
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "railshot-validate-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_temp)) Directory.Delete(_temp, recursive: true);
    }

    /// <summary>
    /// Dropping empty entries keeps the line break after the last problem from counting as a line.
    /// </summary>
    private static (int Code, string[] Lines) Run(IContentSource source, ContentTypes? types = null)
    {
        var output = new StringWriter();
        int code = ContentValidator.Run(source, output, types);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Contracts_run_on_built_scenes_and_every_prefab_is_checked_even_unused()
    {
        var files = new MemoryContent()
            .Build("Loading", "1", "2")
            .Scene("Loading", """{ "objects": [] }""")
            .Scene("1", """
                { "objects": [ { "id": "g0", "name": "G0" }, { "id": "g1", "name": "G1" }, { "id": "g2", "name": "G2" },
                  { "name": "Level", "components": [ { "type": "Flow", "groups": ["g0", "g1", "g2"] }, { "type": "Everything", "mesh": "sphere" } ] } ] }
                """)
            .Scene("2", """
                { "objects": [ { "id": "g0", "name": "G0" },
                  { "name": "Level", "children": [ { "name": "Flow", "components": [ { "type": "Flow", "groups": ["g0", "g0"] } ] } ] } ] }
                """)
            .Prefab("unused", """{ "name": "Unused", "components": [ { "type": "Health", "head": "nowhere" } ] }""");

        // The contract skips Loading, whose name is no number, and passes scene 1. Scene 2 lists
        // g0 twice, which counts as two groups. The prefab is reported although no scene uses it.
        var (code, lines) = Run(files, Fixture.Types);
        Assert.Equal(1, code);
        Assert.Equal(
            new[]
            {
                "scenes/2.json: Level/Flow: Flow.groups: a level has three enemy groups, not 2",
                "prefabs/unused.json: Unused: Health.head: dangling reference: no object has the id 'nowhere' in this file",
            },
            lines);

        // Without the contract the same scenes pass.
        files.Prefab("unused", """{ "name": "Unused" }""");
        (code, _) = Run(files, ContentTypes.Default.With(typeof(Flow), typeof(Health), typeof(Everything), typeof(FakeMeshes)));
        // Zero also depends on the prefab having been rewritten, since its dangling id would fail
        // without any contract. FakeMeshes stays registered so that scene 1 can still resolve its
        // sphere.
        Assert.Equal(0, code);
    }

    [Fact]
    public void Validating_leaves_the_caller_s_engine_current()
    {
        using var host = new HeadlessHost();
        Run(new MemoryContent().Build("A").Scene("A", """{ "objects": [ { "name": "X" } ] }"""));
        // Run is handed no engine, so whatever the validator compiles on, the host's engine must
        // be the current one again when it returns.
        Assert.Same(host.Engine, Engine.Current);
    }

    [Fact]
    public void A_broken_material_file_is_named_though_no_scene_names_it()
    {
        var files = new MemoryContent().Build("A").Scene("A", """{ "objects": [] }""")
            .Add("Materials/Glow.json", """{ "shader": "Unlit", "color": [1, 0.5, 0, 1] }""")
            .Add("Materials/Shiny.json", """{ "shader": "Chrome" }""")
            .Add("Materials/Cut.json", """{ "shader": "Lit", """);
        var (code, lines) = Run(files);
        Assert.Equal(1, code);
        Assert.Equal(2, lines.Length);
        // Cut is expected before Shiny although it was added later, and the valid Glow prints
        // nothing. The dashes fill the places of object and field, which a material problem does
        // not have. Only the start of the line is compared, so the wording of the JSON error is
        // left open.
        Assert.StartsWith("Materials/Cut.json: -: -: ", lines[0]);
        Assert.StartsWith("Materials/Shiny.json: -: -: shader 'Chrome' is none of Lit, Unlit", lines[1]);
    }
}
