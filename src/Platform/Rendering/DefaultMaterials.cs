/*
 * Keeps one set of shared materials per engine, built on first use as a service of the current
 * engine, so changing a returned material affects its other users.
 */
namespace Railshot.Platform.Rendering;

/// <summary>Materials every engine starts with.</summary>
internal static class DefaultMaterials
{
    private sealed class Set
    {
        public readonly Material Lit = new(ShaderKind.Lit) { name = "Default", color = new Color(0.85f, 0.85f, 0.85f) };
        public readonly Material Sprite = new(ShaderKind.Unlit) { name = "Sprite", doubleSided = true };
    }

    private static Set S => Engine.Current.Service(static _ => new Set());

    public static Material Lit => S.Lit;

    public static Material Sprite => S.Sprite;
}
