/*
 * Forwards scene calls to the SceneSystem of Engine.Current, looked up afresh on each call, so no
 * scene state is kept here and a change of engine takes effect at once.
 */
namespace Railshot.Platform.Core;

/// <summary>Scene loading of the running engine.</summary>
public static class SceneManager
{
    private static SceneSystem S => Engine.Current.Scenes;

    internal static int sceneCount => S.Loaded.Count;

    public static Scene GetActiveScene() => S.GetActiveScene();

    public static Scene? GetSceneByName(string name) => S.Loaded.FirstOrDefault(s => s.name == name);

    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadScene(name, mode);

    /// <summary>
    /// NameOf throws for an index outside the build order before any load is queued; when a frame
    /// is running, the load itself waits for its end.
    /// </summary>
    internal static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadScene(S.NameOf(buildIndex), mode);

    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadSceneAsync(name, mode);

    public static AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadSceneAsync(S.NameOf(buildIndex), mode);

    /// <summary>Moves every root of <paramref name="source"/> into <paramref name="destination"/> and unloads the source.</summary>
    public static void MergeScenes(Scene source, Scene destination) => S.MergeScenes(source, destination);
}
