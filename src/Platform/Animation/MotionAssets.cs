using Railshot.Platform.Particles;

namespace Railshot.Platform.Animation;

/// <summary>
/// Lets scene data name animator controllers (content/animators/NAME.json) and particle presets.
/// Call once per engine before scenes load.
/// </summary>
public static class MotionAssets
{
    public static void Install(Engine engine)
    {
        var assets = Assets.Of(engine);
        var folder = Path.Combine(engine.ContentDirectory, "animators");
        assets.AddResolver<AnimatorController>(
            name => File.Exists(Path.Combine(folder, name + ".json")) ? AnimatorControllerLoader.FromFile(Path.Combine(folder, name + ".json"), name) : null,
            () => Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>() : Array.Empty<string>());
        ParticlePresets.RegisterWith(assets);
    }
}
