/*
 * Forwards static properties to the SceneLighting of whichever engine is current and keeps no
 * values itself; SceneRenderer reads that same object when it gathers a frame's lighting, so a
 * change shows from the next gathering on.
 */
namespace Railshot.Platform.Rendering;

/// <summary>Fog, ambient light and sky of the running engine.</summary>
public static class RenderSettings
{
    /// <summary>
    /// Looked up afresh on each access, so making another engine current redirects later reads and
    /// writes.
    /// </summary>
    private static SceneLighting S => SceneLighting.Of(Engine.Current);

    public static bool fog { get => S.fog; set => S.fog = value; }
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }
    public static FogMode fogMode { get => S.fogMode; set => S.fogMode = value; }
    public static float fogStartDistance { get => S.fogStartDistance; set => S.fogStartDistance = value; }
    public static float fogEndDistance { get => S.fogEndDistance; set => S.fogEndDistance = value; }
    public static Color ambientLight { get => S.ambientLight; set => S.ambientLight = value; }
    public static Color skyColor { get => S.skyColor; set => S.skyColor = value; }
    /// <summary>
    /// Still applies under a skybox that lacks a _HorizonColor property.
    /// </summary>
    public static Color skyHorizonColor { get => S.skyHorizonColor; set => S.skyHorizonColor = value; }
    public static Color? ambientGroundColor { get => S.ambientGroundColor; set => S.ambientGroundColor = value; }
    public static Material? skybox { get => S.skybox; set => S.skybox = value; }
}
