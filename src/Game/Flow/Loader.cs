using System.Collections;
using Railshot.Platform.UI;

namespace Railshot.Game.Flow;

/// <summary>A two-hop scene switch: shows "Loading" first and remembers the real target until asked for it.</summary>
public static class Loader
{
    public enum Scene
    {
        GameScene,
        Loading,
        Game,
    }

    private static readonly PerEngine<Action> _onLoaderCallback = new();
    private static readonly PerEngine<Platform.Core.AsyncOperation> _loadingAsyncOperation = new();

    public static Action? onLoaderCallback
    {
        get => _onLoaderCallback.Value;
        set => _onLoaderCallback.Value = value;
    }

    public static Platform.Core.AsyncOperation? loadingAsyncOperation
    {
        get => _loadingAsyncOperation.Value;
        set => _loadingAsyncOperation.Value = value;
    }

    /// <summary>Hosts the load routine of a remembered step.</summary>
    public sealed class LoadingRunner : Behaviour
    {
    }

    private static readonly PerEngine<Scene?> _pending = new();

    /// <summary>The target of the remembered step, while there is one (each running game has its own).</summary>
    public static Scene? Pending
    {
        get => _pending.Value;
        private set => _pending.Value = value;
    }

    public static void Load(Scene scene)
    {
        Pending = scene;
        onLoaderCallback = () =>
        {
            var go = new GameObject("Loading Game Object");
            var runner = go.AddComponent<LoadingRunner>();
            runner.StartCoroutine(LoadSceneAsync(scene));
        };
        SceneManager.LoadScene(Scene.Loading.ToString());
    }

    private static IEnumerator LoadSceneAsync(Scene scene)
    {
        yield return null;
        loadingAsyncOperation = SceneManager.LoadSceneAsync(scene.ToString());
        while (!loadingAsyncOperation.isDone) yield return null;
    }

    /// <summary>Drops the remembered step without running it.</summary>
    public static void Forget()
    {
        onLoaderCallback = null;
        Pending = null;
    }

    public static float GetLoadingProgress() => loadingAsyncOperation?.progress ?? 1f;

    public static void LoaderCallback()
    {
        if (onLoaderCallback is null) return;
        var step = onLoaderCallback;
        onLoaderCallback = null;
        Pending = null;
        step();
    }
}
