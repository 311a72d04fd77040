/*
 * Compares a scene's FigureLooks with its FigureLook components and yields a problem for each
 * mismatch. With a wardrobe, it walks both look lists first, then the figures' own requests. Check
 * is an iterator, so the work runs only as the caller enumerates, and one problem does not stop
 * the search for more.
 */
using Railshot.Platform.Content;

namespace Railshot.Game.Enemies;

/// <summary>
/// A level's wardrobe must name looks its enemies can wear: each look named once, every style it lists
/// known to the figures, and every enemy that asks for a look by name finding it.
/// </summary>
public sealed class WardrobeContract : ISceneContract
{
    public IEnumerable<ContentProblem> Check(SceneCheck scene)
    {
        var wardrobe = scene.Find<FigureLooks>();
        var figures = scene.FindAll<FigureLook>();
        if (wardrobe is null)
        {
            foreach (var f in figures)
                if (f.look.Length > 0)
                    yield return scene.Problem(f, nameof(f.look), $"asks for the look '{f.look}', but the scene has no FigureLooks");
            yield break;
        }
        // The first figure's styles stand for all figures. With no figures this is null, which
        // skips the style check but not the name checks.
        var known = figures.Count > 0 ? figures[0].styles.Select(s => s.name).ToHashSet(StringComparer.Ordinal) : null;
        // Shared by both lists and case-sensitive: a name in looks[0] and again in bossLooks[0] is
        // reported at bossLooks[0].
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (list, field) in new[] { (wardrobe.looks, nameof(wardrobe.looks)), (wardrobe.bossLooks, nameof(wardrobe.bossLooks)) })
            for (int i = 0; i < list.Count; i++)
            {
                var look = list[i];
                var at = $"{field}[{i}]";
                if (look.name.Length == 0) yield return scene.Problem(wardrobe, at, "a look needs a name (the run report counts looks by name)");
                else if (!seen.Add(look.name)) yield return scene.Problem(wardrobe, at, $"the look '{look.name}' is listed twice");
                if (known is null) continue;
                foreach (var style in look.Styles())
                    if (!known.Contains(style))
                        yield return scene.Problem(wardrobe, at, $"the look '{look.name}' wears '{style}', which the figures do not know (they know {string.Join(", ", known.Order(StringComparer.Ordinal))})");
            }
        // An empty look asks for nothing by name, so it passes.
        foreach (var f in figures)
            if (f.look.Length > 0 && wardrobe.Named(f.look) is null)
                yield return scene.Problem(f, nameof(f.look), $"asks for the look '{f.look}', which the wardrobe does not list");
    }
}
