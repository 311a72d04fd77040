using System.Collections;
using System.Globalization;
using Railshot.Platform.Tweening;
using Railshot.Platform.UI;

namespace Railshot.Game.Flow;

/// <summary>
/// The screen the game opens on: picks the level the player resumes, loads it behind a progress bar,
/// folds itself into that level and fades out.
/// </summary>
public sealed class LoadingHandler : Behaviour
{
    public Platform.Core.AsyncOperation? loading;
    private static readonly PerEngine<LoadingHandler> _instance = new();

    public static LoadingHandler? Instance
    {
        get => _instance.Value;
        set => _instance.Value = value;
    }
    public string loadingScene = "Loading";
    public string GameScene = "";
    public float smoothness = 15f;
    public GameObject? canvas;
    public Slider? progress_Slider;
    public Text? progress_Text;
    public CanvasGroup? canvasGroup;
    /// <summary>
    /// The title, the bar and its percentage: they go at once when the level is in, so only the plain
    /// backdrop fades across the level's start screen.
    /// </summary>
    public CanvasGroup? front;
    public float currentProgress;
    public float Progress;
    public bool stop;
    public Platform.Core.AsyncOperation? asyncOperation;

    protected override void Awake()
    {
        Instance = this;
        var prefs = Engine.Current.Prefs;
        LevelKeys.CreateLoadingDefaults(prefs);
        LevelKeys.ReportUnsoundKeys(prefs);
        int scene = LevelChoice.ForLoadingScreen(prefs.HasKey(SaveKeys.Levelc), prefs.GetInt(SaveKeys.Levelx));
        GameScene = scene.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Start()
    {
        // The menu's way back goes through this screen: the remembered step loads the menu, not a level.
        // (A play request needs nothing remembered: the level this screen picks is the one to play.)
        if (Loader.Pending == Loader.Scene.Game)
        {
            enabled = false;
            Loader.LoaderCallback();
            return;
        }
        if (Loader.Pending is not null) Loader.Forget();
        DontDestroyOnLoad(gameObject);
        setProgress(0f);
        StartCoroutine(Wait());
    }

    private IEnumerator Wait()
    {
        yield return new WaitForSeconds(2f);
        StartCoroutine(Load());
    }

    private IEnumerator Load()
    {
        Log.Info(GameScene);
        asyncOperation = SceneManager.LoadSceneAsync(GameScene, LoadSceneMode.Additive);
        asyncOperation.allowSceneActivation = false;
        asyncOperation.completed += OnLoaded;
        yield return null;
        Progress = MathF.Max(Progress, 0.1f);
        yield return new WaitForSeconds(1f);
        Progress = MathF.Max(Progress, 0.2f);
        asyncOperation.allowSceneActivation = true;
    }

    private void OnLoaded(Platform.Core.AsyncOperation op)
    {
        // A level that failed to load keeps the screen up with its error and a way on, rather than fading into nothing.
        if (op.Scene is null)
        {
            ShowLoadError(op.Error ?? $"level {GameScene} could not be loaded");
            return;
        }
        if (SceneManager.GetSceneByName(loadingScene) is { } own && SceneManager.GetSceneByName(GameScene) is { } level)
            SceneManager.MergeScenes(own, level);
        Hide();
        // The level is in: the bar says so, full, for the moment it stays up.
        Progress = 1f;
        setProgress(1f);
    }

    private void ShowLoadError(string error)
    {
        _failed = true;
        Progress = currentProgress = 0f;
        setProgress(0f);
        if (progress_Text != null) progress_Text.text = "";
        // The level before is reached the way the game's own backward step reaches it, keys and all.
        var prefs = Engine.Current.Prefs;
        Action? back = prefs.GetInt(SaveKeys.Levelc) > 1 ? () => StepBack(prefs) : null;
        LoadErrorPanel.Show(error, () => Retry(GameScene), back);
    }

    private void StepBack(IPrefsStore prefs)
    {
        LevelKeys.Backward(prefs);
        Retry(LevelChoice.ForLevelc(prefs.GetInt(SaveKeys.Levelc)).ToString(CultureInfo.InvariantCulture));
    }

    private void Retry(string scene)
    {
        _failed = false;
        GameScene = scene;
        StartCoroutine(Load());
    }

    // The bar stays empty while the load error is up.
    private bool _failed;

    protected override void Update()
    {
        if (_failed) return;
        Progress += (currentProgress - Progress) * MathF.Min(1f, Time.deltaTime * smoothness);
        if (progress_Slider != null) progress_Slider.value = Progress;
        setProgress(MathUtil.Clamp01(Progress + 0.015f));
    }

    public void setProgress(float prog)
    {
        currentProgress = prog;
        if (progress_Text != null) progress_Text.text = (prog * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";
    }

    public void Show()
    {
        setProgress(0f);
        if (canvas != null) canvas.SetActive(true);
    }

    public void Hide()
    {
        front?.TweenFade(0f, FrontFadeSeconds).WithDelay(FullBarSeconds);
        if (canvasGroup == null)
        {
            Finish();
            return;
        }
        canvasGroup.TweenFade(0f, 2f).WithEase(Ease.InOutSine).OnComplete(Finish);
    }

    /// <summary>How long the full bar shows before the title and bar go, and how long they take to go.</summary>
    public const float FullBarSeconds = 0.2f, FrontFadeSeconds = 0.25f;

    private void Finish()
    {
        if (this == null) return;
        if (canvas != null) canvas.SetActive(false);
        enabled = false;
        Destroy(gameObject);
    }
}
