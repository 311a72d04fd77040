/*
 * Static front to the SceneSystem of the current engine, which is looked up on each call, so no
 * scene state is kept here. Calls by build index are first turned into a name, which throws for an
 * index outside the build order, and then follow the same path as calls by name. Lookups by
 * position or name cover the loaded list, which leaves out the persistent and template scenes.
 */
namespace Railshot.Platform.Core;

/// <summary>Scene loading of the running engine.</summary>
public static class SceneManager
{
    private static SceneSystem S => Engine.Current.Scenes;

    public static int sceneCount => S.Loaded.Count;

    public static int sceneCountInBuildSettings => S.BuildOrder.Count;

    public static Scene GetActiveScene() => S.GetActiveScene();

    public static bool SetActiveScene(Scene scene) => S.SetActiveScene(scene);

    /// <summary>
    /// The index is a place in the loaded list, not a build index.
    /// </summary>
    public static Scene GetSceneAt(int index) => S.Loaded[index];

    /// <summary>
    /// Null when no loaded scene has the name; among duplicates the first in the list wins.
    /// </summary>
    public static Scene? GetSceneByName(string name) => S.Loaded.FirstOrDefault(s => s.name == name);

    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadScene(name, mode);

    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadScene(S.NameOf(buildIndex), mode);

    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadSceneAsync(name, mode);

    public static AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadSceneAsync(S.NameOf(buildIndex), mode);

    /// <summary>Moves every root of <paramref name="source"/> into <paramref name="destination"/> and unloads the source.</summary>
    public static void MergeScenes(Scene source, Scene destination) => S.MergeScenes(source, destination);

    public static void UnloadScene(Scene scene) => S.Unload(scene);

    public static void MoveGameObjectToScene(GameObject go, Scene scene) => S.MoveRoot(go, scene);
}
