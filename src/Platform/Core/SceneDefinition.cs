namespace Railshot.Platform.Core;

/// <summary>
/// How a scene comes to exist: an optional preparation (parsing, checking) that may fail without
/// touching the running game, then a build that creates the objects.
/// </summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Func<object?> prepare, Action<Scene, object?> build)
    {
        Name = name;
        Prepare = prepare;
        Build = build;
    }

    internal string Name { get; }

    internal Func<object?> Prepare { get; }

    internal Action<Scene, object?> Build { get; }

    /// <summary>A scene assembled by code.</summary>
    public static SceneDefinition FromBuilder(string name, Action<Scene> build)
        => new(name, static () => null, (scene, _) => build(scene));
}
