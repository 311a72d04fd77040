namespace Railshot.Platform.Rendering;

/// <summary>The scene-wide light, fog and sky of a frame.</summary>
public struct FrameLighting
{
    /// <summary>Direction the sunlight travels (unit).</summary>
    public Vector3 LightDirection;
    public Color LightColor;
    public Color Ambient;
    public bool Fog;
    public Color FogColor;
    public FogMode FogMode;
    public float FogDensity;
    public float FogStart;
    public float FogEnd;
    public Color SkyTop;
    public Color SkyHorizon;
    public Color SkyGround;
}
