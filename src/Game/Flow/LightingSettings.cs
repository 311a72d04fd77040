using Railshot.Platform.Rendering;

namespace Railshot.Game.Flow;

/// <summary>The level's sky and fog colour.</summary>
public sealed class LightingSettings : Behaviour
{
    public Material? Skybox;
    public Color fog = new(0.7f, 0.8f, 0.9f, 1f);

    protected override void Start()
    {
        RenderSettings.fog = true;
        if (Skybox != null) RenderSettings.skybox = Skybox;
        RenderSettings.fogColor = fog;
    }
}
