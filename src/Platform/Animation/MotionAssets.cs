using Railshot.Platform.Particles;

namespace Railshot.Platform.Animation;

/// <summary>
/// Lets scene data name animator controllers (content/animators/NAME.json) and particle presets.
/// Call once per engine before scenes load.
/// </summary>
public static class MotionAssets
{
    internal static void Install(Engine engine)
    {
        var assets = Assets.Of(engine);
        var folder = Path.Combine(engine.ContentDirectory, "animators");
        assets.AddResolver<AnimatorController>(
            name => File.Exists(Path.Combine(folder, name + ".json")) ? AnimatorControllerLoader.FromFile(Path.Combine(folder, name + ".json"), name, Label(engine, name)) : null,
            () => ControllerNames(folder));
        ParticlePresets.RegisterWith(assets);
    }

    /// <summary>
    /// Loads every controller file of the content, so a broken one stops a run before it starts rather
    /// than when a level first uses it. Each fault is one line; the good ones stay loaded for the levels.
    /// </summary>
    public static IReadOnlyList<AnimatorFileException> LoadAll(Engine engine)
    {
        var faults = new List<AnimatorFileException>();
        var assets = Assets.Of(engine);
        foreach (var name in ControllerNames(Path.Combine(engine.ContentDirectory, "animators")))
        {
            try
            {
                assets.Get<AnimatorController>(name);
            }
            catch (Exception ex) when (AnimatorFileException.Within(ex) is { } fault)
            {
                faults.Add(fault);
            }
        }
        return faults;
    }

    /// <summary>
    /// Reads one controller of <paramref name="contentDirectory"/> and throws it away, on a worker thread, while the
    /// program opens its store and window: the reader's code is compiled by the time <see cref="LoadAll"/> runs on
    /// the main thread. Only ever a help; a fault here is ignored (<see cref="LoadAll"/> reports it).
    /// </summary>
    public static Task WarmUp(string contentDirectory) => Task.Run(() =>
    {
        try
        {
            foreach (var name in ControllerNames(Path.Combine(contentDirectory, "animators")))
            {
                AnimatorControllerLoader.FromFile(Path.Combine(contentDirectory, "animators", name + ".json"), name);
                return;
            }
        }
        catch (Exception ex) when (ex is AnimatorFileException or IOException or UnauthorizedAccessException)
        {
        }
    });

    /// <summary>How a controller file is named in errors: its path under the content folder.</summary>
    private static string Label(Engine engine, string name)
    {
        var folder = Path.GetFileName(engine.ContentDirectory.TrimEnd('/', '\\'));
        return $"{(folder.Length == 0 ? "content" : folder)}/animators/{name}.json";
    }

    private static IEnumerable<string> ControllerNames(string folder)
        => Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal) : Array.Empty<string>();
}
