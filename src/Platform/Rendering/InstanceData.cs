namespace Railshot.Platform.Rendering;

/// <summary>One copy of a mesh in a batch: its placement, colour and a spare vector (texture rect or outline width).</summary>
internal struct InstanceData
{
    public Matrix4x4 Model;
    public Color Color;
    /// <summary>Lit and unlit: texture offset (x, y) and scale (z, w). Outline: x is the width.</summary>
    public Vector4 Extra;
    /// <summary>Lit meshes: x is the rim light's strength (figures stand out from the scenery with it).</summary>
    public Vector4 Shade;
}
