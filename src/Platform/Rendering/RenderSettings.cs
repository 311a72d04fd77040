namespace Railshot.Platform.Rendering;

public enum FogMode
{
    Linear,
    Exponential,
    ExponentialSquared,
}

/// <summary>The scene's fog, ambient light and sky, per engine. Reached through <see cref="RenderSettings"/>.</summary>
public sealed class SceneLighting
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

    /// <summary>
    /// A sky material: its colour is the zenith; "_HorizonColor" and "_GroundColor" are optional.
    /// </summary>
    public Material? skybox;

    /// <summary>The light used as the sun; the first live directional light when null.</summary>
    public Light? sun;

    public static SceneLighting Of(Engine engine) => engine.Service(static _ => new SceneLighting());
}

/// <summary>Fog, ambient light and sky of the running engine.</summary>
public static class RenderSettings
{
    private static SceneLighting S => SceneLighting.Of(Engine.Current);

    public static bool fog { get => S.fog; set => S.fog = value; }
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }
    public static FogMode fogMode { get => S.fogMode; set => S.fogMode = value; }
    public static float fogDensity { get => S.fogDensity; set => S.fogDensity = value; }
    public static float fogStartDistance { get => S.fogStartDistance; set => S.fogStartDistance = value; }
    public static float fogEndDistance { get => S.fogEndDistance; set => S.fogEndDistance = value; }
    public static Color ambientLight { get => S.ambientLight; set => S.ambientLight = value; }
    public static float ambientIntensity { get => S.ambientIntensity; set => S.ambientIntensity = value; }
    public static Color skyColor { get => S.skyColor; set => S.skyColor = value; }
    public static Color skyHorizonColor { get => S.skyHorizonColor; set => S.skyHorizonColor = value; }
    public static Color skyGroundColor { get => S.skyGroundColor; set => S.skyGroundColor = value; }
    public static Material? skybox { get => S.skybox; set => S.skybox = value; }
    public static Light? sun { get => S.sun; set => S.sun = value; }
}
