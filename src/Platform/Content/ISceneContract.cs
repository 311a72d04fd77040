namespace Railshot.Platform.Content;

/// <summary>
/// A check that scene data must pass beyond binding (for example "a level has a flow controller with
/// three enemy groups"). Implementations with a parameterless constructor in the engine or game
/// assemblies are found on their own; <c>validate</c> runs every one on every built scene and prefab.
/// </summary>
public interface ISceneContract
{
    IEnumerable<ContentProblem> Check(SceneCheck scene);
}
