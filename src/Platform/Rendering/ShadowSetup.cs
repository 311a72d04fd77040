namespace Railshot.Platform.Rendering;

/// <summary>The sun's shadow map of a frame: where it looks from and how fine it is.</summary>
public struct ShadowSetup
{
    public ShadowQuality Quality;
    /// <summary>World to the map's clip space (x and y in -1..1 over the area, z over its depth).</summary>
    public Matrix4x4 LightViewProj;
    /// <summary>Texels along each side of the map.</summary>
    public int Size;
    /// <summary>One texel's width in metres.</summary>
    public float TexelMetres;
    /// <summary>The map's depth range in metres (its z from -1 to 1).</summary>
    public float DepthMetres;
    /// <summary>How far from the camera shadows reach; they fade out over the last stretch.</summary>
    public float Distance;
}
