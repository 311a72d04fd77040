using Railshot.Platform.Rendering;

namespace Railshot.Game.Flow;

/// <summary>The level's sky, fog and ambient light: a named sky, or its own zenith and horizon colours.</summary>
public sealed class LightingSettings : Behaviour
{
    public Material? Skybox;
    public Color fog = new(0.7f, 0.8f, 0.9f, 1f);

    /// <summary>A sky of the level's own colours; when set, the named sky is not used.</summary>
    public Color? skyTop;
    public Color? skyHorizon;

    /// <summary>Where the fog begins and where it hides everything, in metres from the camera.</summary>
    public float fogStart = 15f;
    public float fogEnd = 90f;

    public Color ambient = new(0.52f, 0.56f, 0.64f);

    /// <summary>The colour of the level's ground: its bounce lights the faces turned down. The sky's ground colour when not set.</summary>
    public Color? ground;

    protected override void Start()
    {
        RenderSettings.fog = true;
        if (Skybox != null) RenderSettings.skybox = Skybox;
        if (skyTop is { } top)
        {
            RenderSettings.skybox = null;
            RenderSettings.skyColor = top;
            RenderSettings.skyHorizonColor = skyHorizon ?? fog;
        }
        RenderSettings.fogColor = fog;
        RenderSettings.fogStartDistance = fogStart;
        RenderSettings.fogEndDistance = fogEnd;
        RenderSettings.ambientLight = ambient;
        RenderSettings.ambientGroundColor = ground;
    }
}
