using Railshot.Platform.Rendering;

namespace Railshot.Game.Enemies;

/// <summary>Figures (enemies, hostages) get a soft rim light on every part, so they stand out from the scenery.</summary>
internal static class FigureRim
{
    public const float Strength = 1f;

    public static void Apply(GameObject figure)
    {
        foreach (var r in figure.GetComponentsInChildren<MeshRenderer>(true)) r.rimLight = Strength;
    }
}
