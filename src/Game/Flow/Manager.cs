using Railshot.Game.Economy;
using Railshot.Platform.UI;

namespace Railshot.Game.Flow;

/// <summary>The one game-wide settings holder: survives scene loads; later copies hand over their thumbnail renderer.</summary>
public sealed class Manager : Behaviour
{
    private static readonly PerEngine<Manager> _instance = new();

    public CameraSpriteRenderer? cameraSpriteRenderer;
    public Canvas? localCanvas;
    public static string COINSKEY = SaveKeys.Coins;
    public int virtualLevelIndex;

    public static Manager? Instance
    {
        get => _instance.Value;
        set => _instance.Value = value;
    }

    /// <summary>The level index the shop uses: "Levelx" - 1, read fresh each time (a "Levelx" below 1 read as 1).</summary>
    public int _LevelIndex => LevelKeys.Levelx(Engine.Current.Prefs) - 1;

    /// <summary>
    /// With no instance this gives -1, the same as a stored "Levelx" of 0.
    /// </summary>
    public static int _levelIndex => Instance?._LevelIndex ?? -1;

    protected override void Awake()
    {
        if (Instance == null)
        {
            Instance = this;
            transform.SetParent(null, true);
            DontDestroyOnLoad(gameObject);
            if (localCanvas != null)
            {
                localCanvas.transform.SetParent(null, true);
                DontDestroyOnLoad(localCanvas.gameObject);
            }
            return;
        }
        // Assigned even when null, so the survivor doesn't keep an earlier scene's renderer.
        Instance.cameraSpriteRenderer = cameraSpriteRenderer;
        if (localCanvas != null) Destroy(localCanvas.gameObject);
        Destroy(gameObject);
    }

    public void ChangeGunIndex(int index) => UIManager.Instance?.SelectCar(index);
}
