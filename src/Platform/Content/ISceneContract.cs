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

/// <summary>
/// Work to do on every engine before its content is compiled: typically registering asset resolvers,
/// so scenes checked in a throwaway engine see the same asset names as the game. Found like contracts.
/// </summary>
public interface IContentSetup
{
    void Setup(Engine engine);
}
