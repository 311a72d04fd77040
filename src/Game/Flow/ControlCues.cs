using Railshot.Game.Weapons;
using Railshot.Platform.Audio;
using Railshot.Platform.Rendering;
using Railshot.Platform.UI;

namespace Railshot.Game.Flow;

/// <summary>
/// Controls that answer when they cannot act: a tap on the ROCKET ring before the meter is full shakes
/// it with a dull sound ("not ready"), and a tap the weapon refuses while it reloads shows a small ring
/// at the weapon with a soft click.
/// </summary>
public sealed class ControlCues : Behaviour
{
    /// <summary>The ROCKET button.</summary>
    public Button? rocket;
    /// <summary>The ring drawn at the weapon for a refused shot.</summary>
    public GameObject? refusedMark;
    public AudioSource? audiox;
    public AudioClip? notReadySFX;
    public AudioClip? refusedSFX;

    public const float ShakeSeconds = 0.35f;
    public const float ShakePixels = 22f;
    public const float MarkSeconds = 0.25f;

    private float _shake = -1f;
    private Vector2 _rocketHome;
    private float _mark = -1f;
    private int _shotsSeen;

    /// <summary>"Not ready" cues shown so far.</summary>
    public int NotReadyCues { get; private set; }

    /// <summary>Refused-shot cues shown so far.</summary>
    public int RefusedCues { get; private set; }

    protected override void Start()
    {
        if (rocket?.GetComponent<RectTransform>() is { } rt) _rocketHome = rt.anchoredPosition;
        notReadySFX ??= SoundSynth.Get("hit");
        refusedSFX ??= SoundSynth.Get("click");
        audiox ??= UIManager.Instance?.cam?.GetComponent<AudioSource>();
        if (refusedMark != null) refusedMark.SetActive(false);
    }

    protected override void Update()
    {
        var input = Engine.Current.Input;
        if (input.RawDown(0)) OnPress(input);
        _shotsSeen = Gun.ShotsFired;
        Animate();
    }

    private void OnPress(InputState input)
    {
        if (input.IsCaptured(0))
        {
            if (rocket != null && !rocket.interactable && rocket.gameObject.activeInHierarchy
                && UISystem.Current.Raycast(input.PointerPosition) is { } hit && hit.gameObject == rocket.gameObject)
                NotReady();
            return;
        }
        var gun = FindObjectOfType<Gun>();
        var flow = UIManager.Instance?._gameManager;
        // A press that fired this frame has already restarted the countdown.
        if (gun == null || gun.canHOLD || gun.nextFire <= 0f || Gun.ShotsFired != _shotsSeen || flow == null) return;
        if (!flow.canPlay || flow.isMoving || flow.levelFinish || Time.timeScale == 0f) return;
        Refused(gun);
    }

    /// <summary>The ring shakes and a dull sound says the meter is not full yet.</summary>
    public void NotReady()
    {
        NotReadyCues++;
        _shake = 0f;
        if (audiox != null && notReadySFX != null) audiox.PlayOneShot(notReadySFX, 0.5f);
    }

    private void Refused(Gun gun)
    {
        RefusedCues++;
        if (audiox != null && refusedSFX != null) audiox.PlayOneShot(refusedSFX, 0.25f);
        var cam = UIManager.Instance?.cam;
        var at = gun.isRightHand ? gun.rightHandShootPoint : gun.leftHandShootPoint;
        if (refusedMark == null || cam == null || at == null) return;
        var s = cam.WorldToScreenPoint(at.position);
        var canvas = GetComponent<Canvas>();
        float k = canvas != null ? canvas.scaleFactor : 1f;
        var rt = refusedMark.GetComponent<RectTransform>()!;
        rt.anchoredPosition = new Vector2(Math.Clamp(s.X, 0f, Screen.width) / k, Math.Clamp(s.Y, 0f, Screen.height) / k);
        refusedMark.SetActive(true);
        _mark = 0f;
    }

    private void Animate()
    {
        float dt = Time.unscaledDeltaTime;
        if (_shake >= 0f && rocket?.GetComponent<RectTransform>() is { } rt)
        {
            _shake += dt;
            float k = 1f - _shake / ShakeSeconds;
            rt.anchoredPosition = k <= 0f ? _rocketHome : _rocketHome + new Vector2(ShakePixels * k * MathF.Sin(_shake * 60f), 0f);
            if (k <= 0f) _shake = -1f;
        }
        if (_mark >= 0f && refusedMark != null)
        {
            _mark += dt;
            float k = 1f - _mark / MarkSeconds;
            if (k <= 0f)
            {
                refusedMark.SetActive(false);
                _mark = -1f;
            }
            else
            {
                refusedMark.transform.localScale = Vector3.One * (0.6f + 0.4f * k);
                if (refusedMark.GetComponent<Image>() is { } img) img.alpha = k;
            }
        }
    }
}
