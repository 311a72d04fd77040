namespace Railshot.Platform.Rendering;

/// <summary>Which program draws a material.</summary>
public enum ShaderKind
{
    /// <summary>Directional light, ambient and fog.</summary>
    Lit,
    /// <summary>Flat colour and texture, still fogged.</summary>
    Unlit,
    /// <summary>Extra pass: the mesh pushed outward along the smoothed normals of channel 3, in one colour.</summary>
    Outline,
    /// <summary>Extra pass that draws nothing.</summary>
    Hidden,
    /// <summary>Extra pass that draws no colour and marks the object's pixels in the stencil (an outline's mask).</summary>
    OutlineMask,
}
