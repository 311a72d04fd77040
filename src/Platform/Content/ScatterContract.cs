/*
 * Tests the settings of each Scatter in a built scene or prefab and yields a problem per broken
 * rule, so one scatter can report several.
 */
namespace Railshot.Platform.Content;

/// <summary>A scatter that can make what it says: a template, a count in range, an area with room outside its clearing.</summary>
internal sealed class ScatterContract : ISceneContract
{
    public IEnumerable<ContentProblem> Check(SceneCheck scene)
    {
        foreach (var s in scene.FindAll<Scatter>())
        {
            if (s.count < 0 || s.count > Scatter.MaxCount)
                yield return scene.Problem(s, nameof(s.count), $"{s.count} copies; a scatter makes 0 to {Scatter.MaxCount}");
            if (s.count > 0 && s.prefab is null)
                yield return scene.Problem(s, nameof(s.prefab), "names no prefab to copy: { \"prefab\": \"name\" }");
            // The clearing is compared, in squares, with half the area's X-Z diagonal: for 6 by 8,
            // (36 + 64) / 4 = 25, so a clear of 5 is reported and 4 passes.
            if (s.size.X < 0 || s.size.Y < 0 || s.size.Z < 0)
                yield return scene.Problem(s, nameof(s.size), $"the area [{s.size.X}, {s.size.Y}, {s.size.Z}] has a negative side");
            else if (s.count > 0 && s.clear > 0 && s.clear * s.clear >= (s.size.X * s.size.X + s.size.Z * s.size.Z) / 4)
                yield return scene.Problem(s, nameof(s.clear), $"a clearing of {s.clear} m covers the whole area, so nothing would be placed");
            // Written as a negation so that a NaN minScale is reported too; equal scales pass.
            if (!(s.minScale > 0) || s.maxScale < s.minScale)
                yield return scene.Problem(s, nameof(s.minScale), $"scales {s.minScale} to {s.maxScale}: the smallest must be above 0 and at most the largest");
        }
    }
}
