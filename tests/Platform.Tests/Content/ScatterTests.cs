/*
 * Loads scenes whose Scatter component copies a prefab, then checks where the copies land, how
 * they are scaled and what validation reports. Field writes the scene text, and Copies loads it
 * and reads the result back as a list that can be compared between loads and seeds. The prefab has
 * to be stored in the host's files before a scene that copies it is loaded.
 */
using Railshot.Platform.Content;

namespace Railshot.Platform.Tests.Content;

/// <summary>A scatter strews its copies the same way on every load, inside its box and outside its clearing.</summary>
public sealed class ScatterTests : IDisposable
{
    private readonly ContentHost _c = new();

    public void Dispose() => _c.Dispose();

    /// <summary>
    /// The prefab argument is spliced in as raw JSON right after maxScale, so it must bring its own
    /// leading comma. The double dollar sign makes {{seed}} the hole and leaves single braces as
    /// JSON.
    /// </summary>
    private static string Field(int seed, string prefab = """, "prefab": { "prefab": "dot" }""") => $$"""
        { "objects": [ { "name": "Field", "position": [100, 0, 0],
            "components": [ { "type": "Scatter", "count": 40, "size": [20, 4, 20], "clear": 6, "seed": {{seed}},
                              "minScale": 0.5, "maxScale": 2{{prefab}} } ] } ] }
        """;

    /// <summary>
    /// Calling this twice with one name registers the scene once and loads it twice. Positions are
    /// local, so the Field's offset of 100 does not enter the comparison with the box.
    /// </summary>
    private List<(Vector3 At, Vector3 Scale)> Copies(string scene)
    {
        _c.Load(scene);
        var field = _c.Get("Field").GetComponent<Scatter>()!;
        Assert.Equal(40, field.transform.childCount);
        return field.Copies.Select(c => (c.transform.localPosition, c.transform.localScale)).ToList();
    }

    [Fact]
    public void A_seed_gives_the_same_field_every_load_inside_the_box_and_outside_the_clearing()
    {
        _c.Files.Prefab("dot", """{ "name": "Dot", "scale": [1, 2, 1] }""").Scene("A", Field(3)).Scene("B", Field(4));
        var first = Copies("A");
        Assert.Equal(first, Copies("A"));
        Assert.NotEqual(first, Copies("B"));
        foreach (var (at, scale) in first)
        {
            // The size is the full extent around the centre: 20, 4 and 20 allow 10, 2 and 10 to
            // either side.
            Assert.InRange(MathF.Abs(at.X), 0f, 10f);
            Assert.InRange(MathF.Abs(at.Y), 0f, 2f);
            Assert.InRange(MathF.Abs(at.Z), 0f, 10f);
            // The clearing is a radius on the ground plane, 6 squared being 36; height does not
            // count.
            Assert.True(at.X * at.X + at.Z * at.Z >= 36f, $"{at} stands in the clearing");
            // The template's own scale times the drawn factor.
            Assert.InRange(scale.X, 0.5f, 2f);
            // One factor scales all axes: the template's 1 and 2 drawn at 0.8 become 0.8 and 1.6.
            Assert.Equal(scale.X * 2f, scale.Y, 4);
        }
        // The copies stand around the scatter's own object.
        var copy = _c.Get("Field").GetComponent<Scatter>()!.Copies[0].transform;
        Assert.Equal(new Vector3(100f, 0f, 0f) + copy.localPosition, copy.position);
    }

    [Fact]
    public void Validate_names_a_scatter_that_cannot_make_what_it_says()
    {
        // The corners of a 4 by 4 area lie about 2.83 from its centre, so a clearing of 3 leaves
        // no spot. All three problems must come out of one run.
        var files = new MemoryContent().Build("A")
            .Scene("A", """
                { "objects": [ { "name": "Field", "components": [ { "type": "Scatter", "count": 5, "size": [4, 1, 4], "clear": 3, "minScale": 2, "maxScale": 1 } ] } ] }
                """);
        var output = new StringWriter();
        Assert.Equal(1, ContentValidator.Run(files, output, Fixture.Types));
        Assert.Equal(
            new[]
            {
                "scenes/A.json: Field: Scatter.prefab: names no prefab to copy: { \"prefab\": \"name\" }",
                "scenes/A.json: Field: Scatter.clear: a clearing of 3 m covers the whole area, so nothing would be placed",
                "scenes/A.json: Field: Scatter.minScale: scales 2 to 1: the smallest must be above 0 and at most the largest",
            },
            output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
