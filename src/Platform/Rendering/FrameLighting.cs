namespace Railshot.Platform.Rendering;

/// <summary>The scene-wide light, fog and sky of a frame.</summary>
internal struct FrameLighting
{
    /// <summary>Direction the sunlight travels (unit).</summary>
    public Vector3 LightDirection;
    public Color LightColor;
    public Color Ambient;
    /// <summary>The hemisphere's light on faces turned up (the sky's) and down (bounced off the ground).</summary>
    public Color AmbientSky;
    public Color AmbientGround;
    /// <summary>The rim light's colour at full strength.</summary>
    public Color Rim;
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
