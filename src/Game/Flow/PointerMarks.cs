/*
 * Builds a reload ring and a landing mark once, hidden, then moves, fades and toggles them after
 * each frame's updates. LateUpdate works out whether a level is being played and the canvas scale,
 * and hands both to the two Show methods. The ring is recomputed from the gun's own timer each
 * frame, while the landing mark keeps its point and age between frames and restarts when
 * ShotLanding.Last carries a new number.
 */
using Railshot.Game.Weapons;
using Railshot.Platform.Rendering;
using Railshot.Platform.UI;

namespace Railshot.Game.Flow;

/// <summary>
/// Two small marks that answer a click: a ring at the pointer that runs down while the weapon reloads (a click
/// before it is gone fires nothing), and a mark where the last shot landed, red on a target, white elsewhere,
/// fading as it goes.
/// </summary>
public sealed class PointerMarks : Behaviour
{
    /// <summary>Where the marks are drawn (a layer over the whole screen).</summary>
    public RectTransform? layer;
    public float landingSeconds = 0.8f;

    public const string CooldownName = "CooldownMark";
    public const string LandingName = "LandingMark";

    private Image? _cooldown;
    private Image? _landing;
    private int _landingSeen;
    /// <summary>
    /// Unscaled seconds since the landing was picked up; negative until the first one, which keeps
    /// the mark hidden.
    /// </summary>
    private float _landingAge = -1f;
    private Vector3 _landingPoint;

    /// <summary>The reload ring shows at the pointer.</summary>
    public bool CooldownShown => _cooldown != null && _cooldown.gameObject.activeSelf;

    /// <summary>The last shot's mark shows.</summary>
    public bool LandingShown => _landing != null && _landing.gameObject.activeSelf;

    protected override void Start()
    {
        var parent = layer != null ? layer.transform : transform;
        var ring = UiBits.Rect(parent, CooldownName, Vector2.Zero, Vector2.Zero, new Vector2(84f, 84f), active: false);
        _cooldown = UiBits.Picture(ring, "ring", new Color(1f, 1f, 1f, 0.9f));
        _cooldown.imageType = Image.Type.Filled;
        _cooldown.fillMethod = Image.FillMethod.Radial360;
        _cooldown.fillOrigin = (int)Image.Origin360.Top;
        var mark = UiBits.Rect(parent, LandingName, Vector2.Zero, Vector2.Zero, new Vector2(56f, 56f), active: false);
        _landing = UiBits.Picture(mark, "cross", Color.white);
        // Counts a landing that already exists as seen, so an earlier shot is not marked when this
        // component starts.
        _landingSeen = ShotLanding.Last?.Number ?? 0;
    }

    protected override void LateUpdate()
    {
        var ui = UIManager.Instance;
        var flow = ui?._gameManager;
        bool playing = flow != null && flow.canPlay && !flow.isDead && !flow.levelFinish;
        var canvas = GetComponent<Canvas>();
        float k = canvas != null ? canvas.scaleFactor : 1f;
        ShowCooldown(playing, k);
        ShowLanding(playing, ui?.cam ?? Camera.main, k);
    }

    private void ShowCooldown(bool playing, float k)
    {
        if (_cooldown == null) return;
        var gun = playing ? FindObjectOfType<Gun>() : null;
        // Share of the reload still to run: nextFire 0.5 with fireRate 2 gives 0.25, a quarter
        // ring. The fireRate test also keeps the division off zero.
        float left = gun == null || gun.canHOLD || gun.fireRate <= 0f ? 0f : gun.nextFire / gun.fireRate;
        bool show = left > 0f && !Engine.Current.Input.IsCaptured(0);
        if (show)
        {
            var p = Engine.Current.Input.PointerPosition;
            // Screen pixels become canvas units: pixel 540 at scale 1.5 lands at 360.
            _cooldown.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(p.X / k, p.Y / k);
            _cooldown.fillAmount = MathUtil.Clamp01(left);
        }
        if (_cooldown.gameObject.activeSelf != show) _cooldown.gameObject.SetActive(show);
    }

    private void ShowLanding(bool playing, Camera? cam, float k)
    {
        if (_landing == null) return;
        if (ShotLanding.Last is { } last && last.Number != _landingSeen)
        {
            _landingSeen = last.Number;
            _landingPoint = last.Point;
            _landingAge = 0f;
            _landing.sprite = SpriteFactory.Get(last.OnEnemy ? "ring" : "cross");
            _landing.color = last.OnEnemy ? new Color(1f, 0.3f, 0.2f, 1f) : Color.white;
        }
        bool show = false;
        if (playing && _landingAge >= 0f && cam != null)
        {
            _landingAge += Time.unscaledDeltaTime;
            // Projected afresh each frame, so the mark stays on the world point as the camera
            // moves; a point behind the camera has no positive Z and hides it.
            var s = cam.WorldToScreenPoint(_landingPoint);
            show = _landingAge < landingSeconds && s.Z > 0f;
            if (show)
            {
                _landing.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(s.X / k, s.Y / k);
                // Linear fade: age 0.2 of 0.8 leaves 0.75. With landingSeconds at 0, show is
                // already false, so this never divides by zero.
                _landing.alpha = 1f - _landingAge / landingSeconds;
            }
        }
        if (_landing.gameObject.activeSelf != show) _landing.gameObject.SetActive(show);
    }
}
