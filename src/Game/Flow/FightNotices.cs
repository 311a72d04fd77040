using System.Collections;
using Railshot.Game.Enemies;
using Railshot.Platform.Rendering;
using Railshot.Platform.UI;

namespace Railshot.Game.Flow;

/// <summary>
/// What the fight tells a player beside its rules: why a level was lost, the hostage rule the first
/// time a hostage shows, what the gallery wants, which runners are after a hostage; and it keeps the
/// fight's banners and stickers from piling up or lingering over the result and lose panels.
/// </summary>
public sealed class FightNotices : Behaviour
{
    private static readonly PerEngine<FightNotices> _instance = new();

    /// <summary>The line under YOU LOST.</summary>
    public Text? loseCause;
    /// <summary>The line on the result panel when the gallery ran out of shots.</summary>
    public Text? resultCause;
    public GameObject? hostageHint;
    public GameObject? galleryHint;
    /// <summary>Where the markers over runners heading for a hostage are drawn.</summary>
    public RectTransform? threatLayer;
    /// <summary>Marks runners heading for a hostage with an arrow over the head; the levels leave it off, their hostages outline such runners.</summary>
    public bool markThreats = true;

    public float hostageHintSeconds = 3f;
    public float galleryHintSeconds = 4f;

    public const string HostageHintKey = "HostageHint";
    public const string GalleryHintKey = "GalleryHint";

    private const int MaxMarkers = 8;
    private readonly List<GameObject> _markers = new();
    private UIManager? _ui;
    private bool _galleryHintUp;

    public static FightNotices? Instance
    {
        get => _instance.Value;
        set => _instance.Value = value;
    }

    protected override void Awake()
    {
        Instance = this;
        _ui = GetComponent<UIManager>();
        if (loseCause != null) loseCause.text = "";
        if (resultCause != null) resultCause.text = "";
    }

    /// <summary>The lose panel is up: the fight's feedback goes, and the cause shows under YOU LOST.</summary>
    public void ShowLoss(string cause)
    {
        ClearFeedback();
        if (loseCause != null)
        {
            loseCause.text = cause;
            loseCause.gameObject.SetActive(true);
        }
    }

    /// <summary>Banners, stickers, hints and the gallery's shot counter leave the screen.</summary>
    public void ClearFeedback()
    {
        if (_ui?.headshotx != null) _ui.headshotx.SetActive(false);
        if (_ui?.finalWinx != null) _ui.finalWinx.gameObject.SetActive(false);
        if (_ui?.ammoback != null) _ui.ammoback.SetActive(false);
        if (_ui?.ammotext != null) _ui.ammotext.gameObject.SetActive(false);
        if (hostageHint != null) hostageHint.SetActive(false);
        if (galleryHint != null) galleryHint.SetActive(false);
        foreach (var sticker in FindObjectsOfType<Emoter>())
            sticker.gameObject.SetActive(false);
        // The HELP! signs too: the scene behind the panel shows the people, not their labels.
        foreach (var sign in FindObjectsOfType<StayInView>())
            sign.gameObject.SetActive(false);
        foreach (var m in _markers) m.SetActive(false);
    }

    protected override void Update()
    {
        var ui = _ui;
        if (ui == null) return;
        bool panelUp = (ui.youLose != null && ui.youLose.activeSelf) || (ui.winUI != null && ui.winUI.activeSelf);
        if (panelUp)
        {
            ClearFeedback();
            if (ui.winUI != null && ui.winUI.activeSelf && resultCause != null)
                resultCause.text = FinalRound.Instance is { ended: true, won: false } ? LossCause.OutOfShots : "";
            return;
        }
        var flow = ui._gameManager;
        if (flow != null && flow.canPlay) WatchHostages(flow);
        WatchGallery();
        OneBannerAtATime(ui);
        if (markThreats) MarkThreats(ui.cam);
    }

    // Hints and the stage banner outrank the head-shot banner; the newest praise outranks that too.
    private void OneBannerAtATime(UIManager ui)
    {
        bool hint = (hostageHint != null && hostageHint.activeSelf) || (galleryHint != null && galleryHint.activeSelf);
        bool stage = ui.youWin != null && ui.youWin.activeSelf;
        bool praise = ui.finalWinx != null && ui.finalWinx.gameObject.activeSelf;
        if ((hint || stage || praise) && ui.headshotx != null && ui.headshotx.activeSelf) ui.headshotx.SetActive(false);
        if ((hint || stage) && praise) ui.finalWinx!.gameObject.SetActive(false);
    }

    private void WatchHostages(GameManager flow)
    {
        if (hostageHint == null || Prefs.HasKey(HostageHintKey)) return;
        var hostage = flow.level switch { 0 => flow.hostageG1, 1 => flow.hostageG2, 2 => flow.hostageG3, _ => null };
        if (hostage == null || !hostage.gameObject.activeInHierarchy || flow.isMoving) return;
        Prefs.SetInt(HostageHintKey, 1);
        StartCoroutine(HostageLesson());
    }

    private IEnumerator HostageLesson()
    {
        hostageHint!.SetActive(true);
        hostageHint.GetComponent<Platform.Tweening.TweenAnimation>()?.Restart();
        yield return ShownFor(hostageHintSeconds);
        if (hostageHint != null) hostageHint.SetActive(false);
    }

    private void WatchGallery()
    {
        var round = FinalRound.Instance;
        if (galleryHint == null || round == null || !round.finalStart) return;
        if (_galleryHintUp)
        {
            if (round.ammo < 10 || round.ended) galleryHint.SetActive(false);
            return;
        }
        if (Prefs.HasKey(GalleryHintKey)) return;
        Prefs.SetInt(GalleryHintKey, 1);
        _galleryHintUp = true;
        galleryHint.SetActive(true);
        StartCoroutine(HideLater(galleryHint, galleryHintSeconds));
    }

    private static IEnumerator HideLater(GameObject go, float seconds)
    {
        yield return ShownFor(seconds);
        if (go != null) go.SetActive(false);
    }

    // Seconds on the screen: the clock stops while the game is paused, so a hint is not missed behind the pause screen.
    private static IEnumerator ShownFor(float seconds)
    {
        for (float t = 0f; t < seconds; t += Time.timeScale > 0f ? Time.unscaledDeltaTime : 0f)
            yield return null;
    }

    /// <summary>True while <paramref name="e"/> runs for a hostage of its stage (the last hostage it knows decides, as its steering does).</summary>
    public static bool HeadsForHostage(Enemy e)
    {
        if (!e.inAction || e.canKill || e.enemyState is EnemyStates.isIdle or EnemyStates.isBoss) return false;
        var list = e.hostages;
        if (list is null || list.Length == 0) return false;
        var last = list[^1];
        var hostage = last != null ? last.GetComponent<Hostage>() : null;
        return hostage != null && hostage.stage == e.stage && last!.activeInHierarchy;
    }

    private void MarkThreats(Camera? cam)
    {
        if (threatLayer == null || cam == null) return;
        int used = 0;
        var flow = _ui?._gameManager;
        var group = flow == null ? null : flow.level switch { 0 => flow.groupTargets1, 1 => flow.groupTargets2, 2 => flow.groupTargets3, _ => null };
        if (group != null)
        {
            foreach (var e in group)
            {
                if (used >= MaxMarkers) break;
                if (e == null || !e.gameObject.activeInHierarchy || !HeadsForHostage(e)) continue;
                var s = cam.WorldToScreenPoint(e.transform.position + new Vector3(0f, 2.3f, 0f));
                if (s.Z <= 0f) continue;
                Place(Marker(used++), s);
            }
        }
        for (int i = used; i < _markers.Count; i++) _markers[i].SetActive(false);
    }

    private GameObject Marker(int i)
    {
        while (_markers.Count <= i)
        {
            var m = UiBits.Rect(threatLayer!.transform, "Threat", Vector2.Zero, Vector2.Zero, new Vector2(70f, 64f), active: false);
            UiBits.Picture(m, "threat", Color.white);
            _markers.Add(m);
        }
        return _markers[i];
    }

    private void Place(GameObject marker, Vector3 screen)
    {
        var canvas = GetComponent<Canvas>();
        float k = canvas != null ? canvas.scaleFactor : 1f;
        // Bob a little, so the eye finds it.
        float bob = 12f * MathF.Sin(Time.unscaledTime * 8f);
        var rt = marker.GetComponent<RectTransform>()!;
        rt.anchoredPosition = new Vector2(screen.X / k, screen.Y / k + bob);
        marker.SetActive(true);
    }
}
