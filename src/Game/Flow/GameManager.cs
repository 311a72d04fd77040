using Railshot.Game.Enemies;
using Railshot.Game.Weapons;
using Railshot.Platform.Animation;
using Railshot.Platform.Audio;
using Railshot.Platform.CameraRig;
using Railshot.Platform.Particles;
using Railshot.Platform.Rendering;

namespace Railshot.Game.Flow;

/// <summary>Runs one level: the five stages, the win and lose sequences, and the moves between levels.</summary>
public sealed partial class GameManager : Behaviour
{
    private static readonly PerEngine<bool> _onLoading = new();

    public GameObject[] levelEnemies = Array.Empty<GameObject>();
    public Animator[] guns = Array.Empty<Animator>();
    public int enemiesKilled;
    public int enemiesCount;
    public int level;
    public VirtualCamera? virtualCamera;
    public TargetGroup? groupTargets;
    public AudioSource? Audiox;
    public Progress? progress;
    public float[] pathLocation = Array.Empty<float>();
    public float cartSpeed;
    public Transform[] lookHere = Array.Empty<Transform>();
    public bool win;
    public bool isMoving;
    public string loadedscene = "";
    public ParticleSystem[] confetti = Array.Empty<ParticleSystem>();
    public int currentLevelx;
    public Animator? anim;
    public AudioClip? enemyExplosionSFX;
    /// <summary>A boss's burst (the synthesised "bigburst" unless the scene names another).</summary>
    public AudioClip? bossExplosionSFX;
    public AudioClip[] TfrtitSFX = Array.Empty<AudioClip>();
    public LevelManager? _levelManager;
    public UIManager? _UiManager;
    public bool waiter;
    public Enemy[] groupTargets1 = Array.Empty<Enemy>();
    public Enemy[] groupTargets2 = Array.Empty<Enemy>();
    public Enemy[] groupTargets3 = Array.Empty<Enemy>();
    public Hostage? hostageG1;
    public Hostage? hostageG2;
    public Hostage? hostageG3;
    public bool Hostages;
    public int enemyCount1x;
    public int enemyCount2x;
    public int enemyCount3x;
    public int hc1;
    public int hc2;
    public int hc3;
    public bool finish;
    public bool levelFinish;
    public int currentProgress = 1;
    public bool canPlay;
    public bool added1;
    public bool added2;
    public bool added3;
    public bool called;
    public bool called1;
    public bool called2;
    public bool isDead;
    public float g = 1f;
    public float b = 1f;
    public float a = 1f;
    public float y;
    public float finalScore;
    public bool sent;
    public Platform.Core.AsyncOperation? asyncOperation;

    /// <summary>A level change is under way; cleared by the next scene's interface. Survives scene loads.</summary>
    public static bool OnLoading
    {
        get => _onLoading.Value;
        set => _onLoading.Value = value;
    }

    /// <summary>The death view's tint moves toward this on green, blue and alpha.</summary>
    private const float DeathTint = 0.6754f;

    /// <summary>What the lose screen says ended the level; empty while the level is on.</summary>
    public string loseCause = "";

    /// <summary>What ended the level (the enemy, the hostage, the bomb): the death view turns to it.</summary>
    public Transform? LoseCulprit { get; private set; }

    // A light tilt, and the camera sinks a little only: the scene behind the lose screen stays readable
    // (a steep roll and a camera sunk into the ground left only flat planes of colour).
    public const float DeathDutch = 8f;
    public const float DeathSink = 0.6f;

    private readonly SteadyLook _steadyLook = new();
    private int _aimedStage = -1;

    // The final step starts the loss sequence once per level, however long the score stays at 8.
    private bool _loseUiStarted;

    protected override void Awake()
    {
        LevelKeys.CreateFlowDefaults(Engine.Current.Prefs);
        Application.targetFrameRate = 60;
        _UiManager = GameObject.FindWithTag("UIManager")?.GetComponent<UIManager>();
        progress = GetComponent<Progress>();
        // The enemies' player is the camera tagged "MainCamera"; an enemy not yet created has not looked it up.
        var firstEnemy = FindObjectOfType<Enemy>(includeInactive: true);
        var player = firstEnemy?.player ?? (firstEnemy != null ? GameObject.FindWithTag("MainCamera")?.transform : null);
        if (player != null) guns = player.GetComponentsInChildren<Animator>(includeInactive: true);
        if (virtualCamera != null) Audiox = virtualCamera.GetComponent<AudioSource>();
        bossExplosionSFX ??= SoundSynth.Get("bigburst");
    }

    protected override void Start()
    {
        Prefs.SetInt(SaveKeys.Headshot, 0);
        RunStats.Current.LevelStarted();
        groupTargets1 = EnemiesOfGroup(0);
        groupTargets2 = EnemiesOfGroup(1);
        groupTargets3 = EnemiesOfGroup(2);
        enemiesCount = GroupChildCount(level);
        if (Dolly is { } dolly)
        {
            dolly.PathPosition = 0f;
            y = dolly.PathOffset.Y - DeathSink;
        }
        enemyCount1x = groupTargets1.Length;
        enemyCount2x = groupTargets2.Length;
        enemyCount3x = groupTargets3.Length;
        Time.timeScale = 1f;
        StockShots();
        PrepareFigures();
        // The runners a hostage's warning outlines may pick out.
        if (FindObjectOfType<ThreatOutlines>(includeInactive: true) != null)
            foreach (var group in (ReadOnlySpan<Enemy[]>)[groupTargets1, groupTargets2, groupTargets3])
                foreach (var e in group)
                    if (e != null) Outlinex.PrepareSmoothNormals(e.gameObject);
    }

    /// <summary>The runners' own materials, their grey copies and their animators' arrays, made here rather than as a stage starts or a part breaks.</summary>
    private void PrepareFigures()
    {
        var renderers = new List<Renderer>();
        int pieces = 0;
        foreach (var look in FindObjectsOfType<FigureLook>(includeInactive: true))
        {
            look.PrepareMaterials();
            look.GetComponentsInChildren(true, renderers);
            foreach (var r in renderers) LoosePieces.PrepareGrey(r);
            pieces += renderers.Count;
        }
        // Every part that comes loose joins the scene's roots: the list grows here, not piece by piece in a fight.
        gameObject.scene.ReserveRoots(pieces);
        foreach (var animator in FindObjectsOfType<Animator>(includeInactive: true)) animator.Prepare();
    }

    // A level's worth of shots for each weapon, a head shot's emote for each head and a few throws for each boss,
    // copied on the start screen: a shot copied at the click was most of what a fight's frame allocated.
    private const int ShotsStocked = 40;
    private const int ThrowsStocked = 8;

    private static void StockShots()
    {
        var stock = CopyStock.Of(Engine.Current);
        foreach (var gun in FindObjectsOfType<Gun>(includeInactive: true))
            if (gun.projectile != null)
            {
                ImpactPuff.Stock(gun.projectile, ShotsStocked);
                stock.Fill(gun.projectile, ShotsStocked);
            }
        foreach (var enemy in FindObjectsOfType<Enemy>(includeInactive: true))
            if (enemy.bossProjectile != null) stock.Fill(enemy.bossProjectile, ThrowsStocked);
        // Each head pops its emote once.
        var heads = new Dictionary<GameObject, int>();
        foreach (var marker in FindObjectsOfType<Marker>(includeInactive: true))
            if (marker.emotes != null) heads[marker.emotes] = heads.GetValueOrDefault(marker.emotes) + 1;
        foreach (var (emote, count) in heads) stock.Fill(emote, count);
    }

    protected override void Update()
    {
        if (!finish && !isDead && virtualCamera != null && groupTargets != null)
        {
            if (level != _aimedStage)
            {
                _aimedStage = level;
                _steadyLook.Release();
            }
            virtualCamera.LookAt = _steadyLook.Follow(groupTargets.transform, virtualCamera.transform.position, isMoving, Time.deltaTime);
        }
        if (isDead) DeathView();
        StageStep();
    }

    private TrackedDolly? Dolly => virtualCamera?.Dolly;

    private Enemy[] EnemiesOfGroup(int i)
        => i < levelEnemies.Length && levelEnemies[i] != null ? levelEnemies[i].GetComponentsInChildren<Enemy>(includeInactive: true) : Array.Empty<Enemy>();

    private int GroupChildCount(int i)
        => i >= 0 && i < levelEnemies.Length && levelEnemies[i] != null ? levelEnemies[i].transform.childCount : 0;

    private void DeathView()
    {
        var volume = FindObjectOfType<PostProcessVolume>();
        if (virtualCamera != null)
        {
            virtualCamera.Lens.Dutch = DeathDutch;
            if (LoseCulprit != null) virtualCamera.LookAt = CulpritView();
        }
        g += 0.05f * (DeathTint - g);
        b += 0.05f * (DeathTint - b);
        a += 0.05f * (DeathTint - a);
        if (volume != null) volume.colorAdjustments.colorFilter = new Color(1f, g, b, a);
        if (Dolly is { } dolly)
        {
            var offset = dolly.PathOffset;
            offset.Y += 0.05f * (y - offset.Y);
            dolly.PathOffset = offset;
        }
        var gun = FindObjectOfType<Weapons.Gun>();
        var body = gun?.GetComponent<Rigidbody>();
        if (body != null) body.isKinematic = false;
    }

    private Transform? _culpritView;

    /// <summary>A point a little above what ended the level: the whole figure shows under the lose banner.</summary>
    private Transform CulpritView()
    {
        if (_culpritView == null) _culpritView = new GameObject("CulpritView").transform;
        _culpritView!.position = LoseCulprit!.position + new Vector3(0f, 1f, 0f);
        return _culpritView;
    }

    /// <summary>Moves the dolly toward <paramref name="pathPosition"/> by <paramref name="dollySpeedx"/> a frame.</summary>
    public void DollyMove(float pathPosition, float dollySpeedx, int enemyLevel, int waypoint)
    {
        if (Dolly is not { } dolly) return;
        if (pathPosition > dolly.PathPosition)
        {
            dolly.PathPosition += dollySpeedx;
            isMoving = true;
        }
        else
        {
            isMoving = false;
        }
    }
}
