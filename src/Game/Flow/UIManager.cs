using System.Collections;
using System.Globalization;
using Railshot.Game.Economy;
using Railshot.Platform.Animation;
using Railshot.Platform.Particles;
using Railshot.Platform.Rendering;
using Railshot.Platform.Tweening;
using Railshot.Platform.UI;

namespace Railshot.Game.Flow;

/// <summary>The level's interface: start screen, level path, weapon choice, reward meter, banners.</summary>
public sealed class UIManager : Behaviour
{
    private static readonly PerEngine<UIManager> _instance = new();

    public Slider? slider;
    public GameObject? youWin;
    public GameObject? youLose;
    public GameObject? Next;
    public GameObject? restart;
    public ParticleSystem[] confetti = Array.Empty<ParticleSystem>();
    public int level;
    public Animator? anim;
    public Sprite[] finalWin = Array.Empty<Sprite>();
    public Image? finalWinx;
    public Text? currentLevel;
    public GameObject? winUI;
    public GameObject? Star1;
    public GameObject? Star2;
    public GameObject? Star3;
    public GameObject? endButtons;
    public GameObject? headshotScore;
    public Text? level1Progress;
    public Text? level2Progress;
    public Text? level3Progress;
    public Text? level4Progress;
    public Text? level5Progress;
    public GameObject? level1;
    public GameObject? level2;
    public GameObject? level3;
    public GameObject? level4;
    public GameObject? level5;
    public GameManager? _gameManager;
    public Camera? cam;
    public bool waiter;
    public string loadedscene = "";
    public Progress? progress;
    public int currentLevelx;
    public bool finish;
    public bool levelFinish;
    public float rewardsCharger;
    public Image? rewardsButton;
    public float rewardMaxPoints = 7f;
    public float fillAmount;
    public Transform? chosenGun;
    public GameObject? rewardGun;
    public bool isEffectFull;
    public GameObject? rewardTuto;
    public Button? previousButton;
    public Button? nextButton;
    public int currentCar;
    public Button? startScreen;
    public Text? ammotext;
    public GameObject? ammoback;
    public Animator[] guns = Array.Empty<Animator>();
    public int gunUnlock;
    public GameObject? headshotx;
    public Text? headshotnum;
    public int gunionedex;

    /// <summary>Path slider value for each lit stop 1-5.</summary>
    private static readonly float[] PathFill = { 0.05f, 0.22f, 0.5f, 0.76f, 1f };

    public const int RewardGunIndex = 5;

    public static UIManager? Instance
    {
        get => _instance.Value;
        set => _instance.Value = value;
    }

    protected override void Awake()
    {
        Instance = this;
        SelectCar(0);
        _gameManager = FindObjectOfType<GameManager>();
        // The camera may come later in the scene than the interface and not be enabled yet: find it by its tag.
        cam = Camera.main ?? GameObject.FindWithTag("MainCamera")?.GetComponent<Camera>();
        GameManager.OnLoading = false;
    }

    protected override void Start()
    {
        if (cam != null) guns = cam.GetComponentsInChildren<Animator>();
        // Here the weapon models all wait hidden until ChooseGun shows the stored one: the browser then holds
        // the level's weapon list, the same models in catalogue order, each with its level lock.
        if (guns.Length == 0 && _gameManager != null) guns = _gameManager.guns;
        var levelGuns = _gameManager?.guns;
        if (levelGuns is not null && levelGuns.Length > RewardGunIndex && levelGuns[RewardGunIndex] != null)
            rewardGun = levelGuns[RewardGunIndex].gameObject;
        ChooseGun();
        if (cam != null && cam.GetComponent<Animator>() != null) chosenGun = cam.GetComponentInChildren<Animator>()?.transform;
        currentLevelx = Prefs.GetInt(SaveKeys.Level);
        if (currentLevel != null) currentLevel.text = Prefs.GetInt(SaveKeys.Levelc).ToString(CultureInfo.InvariantCulture);
        DrawLevelPath(Prefs.GetInt(SaveKeys.Progress));
    }

    /// <summary>Lights stops 1..p of the level path, blinks stop p and numbers the stops around the current level.</summary>
    private void DrawLevelPath(int p)
    {
        if (p is < 1 or > 5) return;
        var stops = new[] { level1, level2, level3, level4, level5 };
        var labels = new[] { level1Progress, level2Progress, level3Progress, level4Progress, level5Progress };
        for (int k = 1; k <= 5; k++)
        {
            var stop = stops[k - 1];
            if (stop != null) stop.SetActive(k <= p);
            if (labels[k - 1] is { } label) label.text = (currentLevelx + (k - p)).ToString(CultureInfo.InvariantCulture);
        }
        stops[p - 1]?.GetComponent<Animator>()?.Play("Blink");
        if (slider != null) slider.value = PathFill[p - 1];
    }

    protected override void Update()
    {
        if (rewardsCharger >= rewardMaxPoints && !isEffectFull)
        {
            if (!Prefs.HasKey(SaveKeys.RewardTuto))
            {
                Time.timeScale = 0.05f;
                if (rewardTuto != null) rewardTuto.SetActive(true);
                Prefs.SetInt(SaveKeys.RewardTuto, SaveKeys.RewardTutoShown);
            }
            SetRewardButton(true, 1f);
            isEffectFull = true;
            RunStats.Current.MeterFills++;
            rewardsCharger = 0f;
        }
        else if (!isEffectFull && rewardsCharger <= rewardMaxPoints)
        {
            fillAmount = rewardsCharger / rewardMaxPoints;
            if (rewardsButton != null) rewardsButton.fillAmount = fillAmount;
        }
    }

    private void SetRewardButton(bool interactable, float? fill = null)
    {
        if (rewardsButton == null) return;
        var button = rewardsButton.GetComponent<Button>();
        if (button != null) button.interactable = interactable;
        if (fill is { } f)
        {
            rewardsButton.fillAmount = f;
            fillAmount = f;
        }
    }

    public void StartPlaying()
    {
        if (_gameManager != null) _gameManager.canPlay = true;
    }

    public void TimeScaller() => Time.timeScale = 1f;

    public void Nexter() => _gameManager?.NextLevel();

    public void Previouser() => _gameManager?.PreviousLevel();

    public void RestartLevel()
    {
        if (GameManager.OnLoading) return;
        GameManager.OnLoading = true;
        Time.timeScale = 1f;
        StartCoroutine(GameManager.LoadAsyncScene(SceneManager.GetActiveScene().buildIndex));
    }

    public void LevelSaver() => LevelKeys.SaveOnlyForward(Engine.Current.Prefs);

    /// <summary>Equips the weapon stored under "GunIndex" (weapon 0 when absent or outside the list).</summary>
    public void ChooseGun()
    {
        var levelGuns = _gameManager?.guns ?? Array.Empty<Animator>();
        foreach (var g in levelGuns)
            if (g != null) g.gameObject.SetActive(false);
        int index = Prefs.HasKey(SaveKeys.GunIndex) ? Prefs.GetInt(SaveKeys.GunIndex) : 0;
        if (index < 0 || index >= levelGuns.Length) index = 0;
        if (index < levelGuns.Length && levelGuns[index] != null) levelGuns[index].gameObject.SetActive(true);
    }

    /// <summary>Shows weapon <paramref name="index"/> of the browser list and hides the others; an index outside the list shows none.</summary>
    public void SelectCar(int index)
    {
        for (int i = 0; i < guns.Length; i++)
            if (guns[i] != null) guns[i].gameObject.SetActive(i == index);
    }

    public void ChangeCar(int change)
    {
        currentCar += change;
        SelectCar(currentCar);
    }

    public void RewardedUnlock()
    {
        if (currentCar < 0 || currentCar >= guns.Length || guns[currentCar] == null) return;
        var unlock = guns[currentCar].GetComponent<UnlockProgress>();
        if (unlock != null) unlock.isUnlocked = true;
    }

    /// <summary>The reward launcher is out in place of the equipped weapon.</summary>
    public bool RewardLent { get; private set; }

    public void EffectsOn()
    {
        isEffectFull = false;
        SetRewardButton(false);
        // The weapon put away is the one in hand, taken before the launcher shows: weapons after the
        // launcher in the list would otherwise lose to it as the first active one.
        var equipped = EquippedWeapon();
        SetAberration(true);
        if (rewardGun != null) rewardGun.SetActive(true);
        RewardLent = rewardGun != null;
        // With the launcher itself in hand the loan is its next rocket, and the launcher stays out after it.
        if (equipped != null) chosenGun = equipped;
        if (chosenGun != null && chosenGun.gameObject != rewardGun) chosenGun.gameObject.SetActive(false);
    }

    /// <summary>The active weapon of the level's list (the first active one below the camera when the list is empty).</summary>
    private Transform? EquippedWeapon()
    {
        var levelGuns = _gameManager?.guns ?? Array.Empty<Animator>();
        foreach (var g in levelGuns)
            if (g != null && g.gameObject.activeInHierarchy) return g.transform;
        return cam != null && cam.GetComponent<Animator>() == null ? cam.GetComponentInChildren<Animator>()?.transform : null;
    }

    public void EffectsOff()
    {
        isEffectFull = false;
        SetRewardButton(false);
        SetAberration(false);
        StartCoroutine(Delayer());
        rewardsCharger = 0f;
    }

    private void SetAberration(bool on)
    {
        var volume = cam?.GetComponentInChildren<PostProcessVolume>();
        if (volume != null) volume.chromaticAberration.active = on;
    }

    public IEnumerator Delayer()
    {
        yield return new WaitForSeconds(0.3f);
        if (!RewardLent) yield break;
        RewardLent = false;
        if (rewardGun != null && (chosenGun == null || chosenGun.gameObject != rewardGun)) rewardGun.SetActive(false);
        if (chosenGun != null) chosenGun.gameObject.SetActive(true);
    }

    /// <summary>The head-shot pop-up for one second; the interface hosts it so it outlives the scoring marker.</summary>
    public IEnumerator Delyer()
    {
        if (headshotx != null)
        {
            headshotx.SetActive(true);
            headshotx.GetComponent<TweenAnimation>()?.Restart();
        }
        yield return new WaitForSeconds(1f);
        if (headshotx != null) headshotx.SetActive(false);
    }

    public void Rescaller()
    {
        if (finalWinx != null) finalWinx.gameObject.SetActive(false);
    }
}
