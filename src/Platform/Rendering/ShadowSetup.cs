namespace Railshot.Platform.Rendering;

/// <summary>The sun's shadow map of a frame: where it looks from and how fine it is.</summary>
internal struct ShadowSetup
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
    /// <summary>Casters go into shared buffers, placed (batching on); off, each copy is a call of its own.</summary>
    public bool Placed;

    /// <summary>
    /// The window sends the map's casters already placed, in as few calls as 16-bit indices allow: a new call
    /// when the next copy would take a call past this many vertices, or when sidedness changes.
    /// </summary>
    public const int VerticesPerCall = PlacedCalls.VerticesPerCall;

    /// <summary>Whether a copy of <paramref name="vertices"/> vertices starts a new call after <paramref name="used"/> in the current one.</summary>
    public static bool StartsCall(int used, int vertices, bool doubleSided, bool currentDoubleSided)
        => PlacedCalls.StartsCall(used, vertices, doubleSided ? 1 : 0, currentDoubleSided ? 1 : 0);
}
