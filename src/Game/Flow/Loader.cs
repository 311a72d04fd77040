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

    /// <summary>The target of the remembered step, while there is one.</summary>
    public static Scene? Pending { get; private set; }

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

/// <summary>An image whose fill follows the remembered load of <see cref="Loader"/>.</summary>
public sealed class LoadingProgressBar : Behaviour
{
    public Image? image;

    protected override void Awake() => image = GetComponent<Image>();

    protected override void Update()
    {
        if (image != null) image.fillAmount = Loader.GetLoadingProgress();
    }
}

/// <summary>The menu's play button loads the level scene through the loading screen.</summary>
public sealed class MainMenu : Behaviour
{
    protected override void Awake() => Bind(transform, "playBtn", "Click Play", Loader.Scene.GameScene);

    internal static void Bind(Transform root, string child, string line, Loader.Scene target)
    {
        var button = root.Find(child)?.GetComponent<Button>();
        if (button == null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() =>
        {
            Log.Info(line);
            Loader.Load(target);
        });
    }
}

/// <summary>The level's menu button goes back to the "Game" scene through the loading screen.</summary>
public sealed class GameSceneUI : Behaviour
{
    protected override void Awake() => MainMenu.Bind(transform, "mainMenuBtn", "Click Main Menu", Loader.Scene.Game);
}

/// <summary>A menu button that opens a scene by name, hidden when the build has no such scene.</summary>
public sealed class SceneButton : Behaviour
{
    public string sceneName = "";

    protected override void Awake()
    {
        if (sceneName.Length == 0 || !Engine.Current.Scenes.IsRegistered(sceneName))
        {
            gameObject.SetActive(false);
            return;
        }
        var button = GetComponent<Button>();
        if (button == null) return;
        button.onClick.AddListener(() =>
        {
            Log.Info($"Click {sceneName}");
            SceneManager.LoadScene(sceneName);
        });
    }
}

/// <summary>Runs the first-run step and opens the "Game" scene.</summary>
public sealed class StartGame : Behaviour
{
    protected override void Start()
    {
        LevelKeys.FirstRun(Engine.Current.Prefs);
        SceneManager.LoadScene(Loader.Scene.Game.ToString());
    }
}

/// <summary>Runs the first-run step and loads the "Game" scene behind a slider.</summary>
public sealed class LoaderCallback : Behaviour
{
    public bool isFirstUpdate = true;
    public Slider? slider;
    public Platform.Core.AsyncOperation? loadingSync;

    protected override void Start()
    {
        if (slider != null) slider.value = 0f;
        LevelKeys.FirstRun(Engine.Current.Prefs);
        Log.Info("ff");
        loadingSync = SceneManager.LoadSceneAsync(Loader.Scene.Game.ToString());
    }

    protected override void Update()
    {
        if (loadingSync != null && slider != null) slider.value = loadingSync.progress;
    }
}
