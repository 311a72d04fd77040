namespace Railshot.Platform.Rendering;

/// <summary>The scene's fog, ambient light and sky, per engine. Reached through <see cref="RenderSettings"/>.</summary>
internal sealed class SceneLighting
{
    public bool fog;
    public Color fogColor = new(0.78f, 0.86f, 0.95f);
    public FogMode fogMode = FogMode.Linear;
    public float fogDensity = 0.01f;
    public float fogStartDistance = 15f;
    public float fogEndDistance = 90f;
    public Color ambientLight = new(0.52f, 0.56f, 0.64f);
    public float ambientIntensity = 1f;

    /// <summary>Sky colour at the zenith and at the horizon, used when no sky material is set.</summary>
    public Color skyColor = new(0.36f, 0.62f, 0.95f);
    public Color skyHorizonColor = new(0.8f, 0.9f, 0.98f);
    public Color skyGroundColor = new(0.62f, 0.66f, 0.7f);

    /// <summary>The colour of the level's ground, whose bounce lights faces turned down; the sky's ground colour when null.</summary>
    public Color? ambientGroundColor;

    /// <summary>
    /// A sky material: its colour is the zenith; "_HorizonColor" and "_GroundColor" are optional.
    /// </summary>
    public Material? skybox;

    /// <summary>The light used as the sun; the first live directional light when null.</summary>
    public Light? sun;

    public static SceneLighting Of(Engine engine) => engine.Service(static _ => new SceneLighting());
}
