using Railshot.Platform.Rendering;

namespace Railshot.Game.Enemies;

/// <summary>Figures (enemies, hostages) get a soft rim light on every part, so they stand out from the scenery.</summary>
internal static class FigureRim
{
    public const float Strength = 1f;

    // One list for every figure on a thread (figures wake one at a time): a runner waking as its stage starts makes no array.
    [ThreadStatic] private static List<MeshRenderer>? _renderers;

    public static void Apply(GameObject figure)
    {
        var list = _renderers ??= new List<MeshRenderer>(64);
        figure.transform.GetComponentsInChildren(true, list);
        foreach (var r in list) r.rimLight = Strength;
        list.Clear();
    }
}
