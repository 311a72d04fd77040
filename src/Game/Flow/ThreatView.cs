using Railshot.Game.Enemies;
using Railshot.Game.Weapons;
using Railshot.Platform.Rendering;
using Railshot.Platform.UI;

namespace Railshot.Game.Flow;

/// <summary>
/// Keeps what can strike in a player's sight. The weapon in hand (the lent launcher too) and the ROCKET ring fade
/// while a runner or a bomb is behind them on screen (in the gallery, a target ball or the chest), and a runner
/// coming at the player from outside the view is flagged by an arrow at the edge it comes from, for as long as it
/// stays out of view.
/// </summary>
public sealed class ThreatView : Behaviour
{
    /// <summary>Where the edge arrows are drawn (a layer over the whole screen).</summary>
    public RectTransform? edgeLayer;
    /// <summary>The ROCKET ring: it fades like the weapon.</summary>
    public GameObject? rocketRing;
    /// <summary>How much of a faded weapon still shows.</summary>
    public float fadedAlpha = 0.3f;
    /// <summary>Seconds a fade takes either way.</summary>
    public float fadeSeconds = 0.12f;

    public const string EdgeMarkerName = "EdgeThreat";

    private const int MaxMarkers = 8;
    private readonly List<GameObject> _markers = new();
    private readonly List<Rect> _threats = new();
    private readonly Dictionary<Gun, MeshRenderer[]> _models = new();
    private readonly Dictionary<Gun, float> _alpha = new();
    private float _ringAlpha = 1f;

    // Kept from frame to frame: the searches below run every frame of a fight, and made their lists anew each time.
    private readonly List<Enemy> _enemies = new();
    private readonly List<Bomb> _bombs = new();
    private readonly List<FinalBall> _balls = new();
    private readonly List<Gun> _guns = new();
    private readonly List<MeshRenderer> _parts = new();
    [ThreadStatic] private static List<MeshSplit>? _splits;

    /// <summary>The weapon's current see-through share (1 drawn solid), for the tests.</summary>
    public float AlphaOf(Gun gun) => _alpha.GetValueOrDefault(gun, 1f);

    /// <summary>Edge arrows showing now.</summary>
    public int EdgeMarkersShown => _markers.Count(m => m.activeSelf);

    protected override void LateUpdate()
    {
        var ui = UIManager.Instance;
        var flow = ui?._gameManager;
        var cam = ui?.cam ?? Camera.main;
        if (cam == null || flow == null) return;
        bool fighting = flow.canPlay && !flow.isDead && flow.level < 4;
        _threats.Clear();
        int flagged = 0;
        if (fighting)
        {
            FindObjectsOfType(_enemies);
            foreach (var e in _enemies)
            {
                if (!Threatens(e, flow)) continue;
                Parts(e, _parts);
                if (ScreenRect(cam, _parts, out var r)) _threats.Add(r);
                if (flagged < MaxMarkers && OutOfView(cam, e, out bool right, out float height, out float distance))
                    Flag(Marker(flagged++), right, height, distance);
            }
            FindObjectsOfType(_bombs);
            foreach (var bomb in _bombs)
                if (bomb.GetComponent<MeshRenderer>() is { } r && ScreenRect(cam, r, out var rect)) _threats.Add(rect);
        }
        else if (flow.canPlay && !flow.isDead && flow.level == 4)
        {
            // The gallery's balls and chest are what the player must see there.
            FindObjectsOfType(_balls);
            foreach (var ball in _balls)
                if (!ball.exploded && ball.GetComponent<MeshRenderer>() is { } r && ScreenRect(cam, r, out var rect)) _threats.Add(rect);
            if (FinalRound.Instance?.fullTreasure is { activeInHierarchy: true } chest)
            {
                chest.transform.GetComponentsInChildren(false, _parts);
                if (ScreenRect(cam, _parts, out var box)) _threats.Add(box);
            }
        }
        for (int i = flagged; i < _markers.Count; i++) _markers[i].SetActive(false);
        FadeWeapons(cam);
        FadeRing();
    }

    /// <summary>A runner of the stage under way that is after the player or a hostage and still standing.</summary>
    public static bool Threatens(Enemy e, GameManager flow)
        => e.stage == flow.level && e.inAction && !e.KillReported && e.gameObject.activeInHierarchy && e.enemyState != EnemyStates.isIdle;

    private static void Parts(Enemy e, List<MeshRenderer> into)
    {
        into.Clear();
        var splits = _splits ??= new List<MeshSplit>();
        e.GetComponentsInChildren(false, splits);
        foreach (var split in splits)
            if (!split._destroyed && split.GetComponent<MeshRenderer>() is { enabled: true } r) into.Add(r);
        splits.Clear();
    }

    /// <summary>
    /// True when the runner's torso (else its root) lies outside the view: <paramref name="right"/> says on which
    /// side, <paramref name="height"/> where along the edge (0 bottom, 1 top).
    /// </summary>
    public static bool OutOfView(Camera cam, Enemy e, out bool right, out float height, out float distance)
    {
        var splits = _splits ??= new List<MeshSplit>();
        e.GetComponentsInChildren(false, splits);
        MeshSplit? body = null;
        foreach (var split in splits)
            if (split.name == MeshSplit.Body && !split._destroyed)
            {
                body = split;
                break;
            }
        splits.Clear();
        var at = body != null ? body.transform.position : e.transform.position + new Vector3(0f, 1.2f, 0f);
        var local = Vector3.Transform(at - cam.transform.position, Quaternion.Inverse(cam.transform.rotation));
        distance = local.Length();
        var s = cam.WorldToScreenPoint(at);
        right = local.X > 0f;
        height = 0.4f;
        if (s.Z > 0f)
        {
            if (s.X >= 0f && s.X <= Screen.width && s.Y >= 0f && s.Y <= Screen.height) return false;
            height = Screen.height > 0 ? s.Y / Screen.height : 0.4f;
        }
        return true;
    }

    private GameObject Marker(int i)
    {
        while (_markers.Count <= i)
        {
            var parent = edgeLayer != null ? edgeLayer.transform : transform;
            // A red disc with a white arrow pointing out of the screen, toward the runner.
            var m = UiBits.Rect(parent, EdgeMarkerName, Vector2.Zero, Vector2.Zero, new Vector2(110f, 110f), active: false);
            UiBits.Picture(m, "circle", new Color(0.9f, 0.12f, 0.1f, 0.85f));
            var arrow = UiBits.Rect(m.transform, "Arrow", new Vector2(0.5f, 0.5f), new Vector2(6f, 0f), new Vector2(80f, 80f));
            UiBits.Picture(arrow, "arrow_right", Color.white);
            _markers.Add(m);
        }
        return _markers[i];
    }

    private void Flag(GameObject marker, bool right, float height, float distance)
    {
        var canvas = GetComponent<Canvas>();
        float k = canvas != null ? canvas.scaleFactor : 1f;
        float w = Screen.width / k, h = Screen.height / k;
        // Clear of the top bar and the weapons' lowest part; nearer runners get a bigger, quicker arrow.
        float y = Math.Clamp(height, 0.25f, 0.75f) * h;
        float near = MathUtil.Clamp01((12f - distance) / 10f);
        float pulse = 1f + (0.08f + 0.12f * near) * MathF.Sin(Time.unscaledTime * (6f + 6f * near));
        var rt = marker.GetComponent<RectTransform>()!;
        rt.anchoredPosition = new Vector2(right ? w - 70f : 70f, y);
        marker.transform.localScale = new Vector3(right ? 1f : -1f, 1f, 1f) * ((0.8f + 0.5f * near) * pulse);
        marker.SetActive(true);
    }

    private void FadeWeapons(Camera cam)
    {
        float step = fadeSeconds > 0f ? Time.unscaledDeltaTime / fadeSeconds : 1f;
        FindObjectsOfType(_guns);
        foreach (var gun in _guns)
        {
            if (!_models.TryGetValue(gun, out var model))
            {
                model = gun.GetComponentsInChildren<MeshRenderer>();
                _models[gun] = model;
            }
            bool hides = false;
            foreach (var part in model)
            {
                if (!part.enabled || !part.gameObject.activeInHierarchy || !ScreenRect(cam, part, out var r)) continue;
                foreach (var t in _threats)
                    if (Overlaps(r, t)) hides = true;
                if (hides) break;
            }
            float was = _alpha.GetValueOrDefault(gun, 1f);
            float want = hides ? fadedAlpha : 1f;
            float now = was < want ? MathF.Min(want, was + step) : MathF.Max(want, was - step);
            if (now == was) continue;
            _alpha[gun] = now;
            foreach (var part in model)
            {
                var m = part.material;
                m.color = new Color(m.color.r, m.color.g, m.color.b, now);
            }
        }
    }

    private void FadeRing()
    {
        if (rocketRing == null) return;
        var rt = rocketRing.GetComponent<RectTransform>();
        bool hides = false;
        if (rt != null && rocketRing.activeInHierarchy)
        {
            var r = rt.ScreenRect;
            foreach (var t in _threats)
                if (Overlaps(r, t)) hides = true;
        }
        float step = fadeSeconds > 0f ? Time.unscaledDeltaTime / fadeSeconds : 1f;
        float want = hides ? fadedAlpha : 1f;
        float now = _ringAlpha < want ? MathF.Min(want, _ringAlpha + step) : MathF.Max(want, _ringAlpha - step);
        if (now == _ringAlpha) return;
        _ringAlpha = now;
        var group = rocketRing.GetComponent<CanvasGroup>() ?? rocketRing.AddComponent<CanvasGroup>();
        group.alpha = now;
    }

    private static bool Overlaps(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    /// <summary>The pixels the renderers' boxes cover on screen (their corners in front of the camera); false when none shows.</summary>
    public static bool ScreenRect(Camera cam, IEnumerable<MeshRenderer> renderers, out Rect rect)
    {
        var box = ScreenBox.Empty;
        foreach (var r in renderers) box.Add(cam, r);
        return box.Rect(out rect);
    }

    /// <summary>As above, for a list kept by the caller (no enumerator is made).</summary>
    public static bool ScreenRect(Camera cam, List<MeshRenderer> renderers, out Rect rect)
    {
        var box = ScreenBox.Empty;
        foreach (var r in renderers) box.Add(cam, r);
        return box.Rect(out rect);
    }

    /// <summary>As above, for one renderer.</summary>
    public static bool ScreenRect(Camera cam, MeshRenderer renderer, out Rect rect)
    {
        var box = ScreenBox.Empty;
        box.Add(cam, renderer);
        return box.Rect(out rect);
    }

    private struct ScreenBox
    {
        public float X0, Y0, X1, Y1;

        public static ScreenBox Empty => new() { X0 = float.MaxValue, Y0 = float.MaxValue, X1 = float.MinValue, Y1 = float.MinValue };

        public void Add(Camera cam, MeshRenderer r)
        {
            var mesh = r.GetComponent<MeshFilter>()?.sharedMesh;
            if (mesh is null) return;
            var b = mesh.bounds;
            var m = r.transform.localToWorldMatrix;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z);
                var s = cam.WorldToScreenPoint(Vector3.Transform(corner, m));
                if (s.Z <= 0.05f) continue;
                X0 = MathF.Min(X0, s.X);
                Y0 = MathF.Min(Y0, s.Y);
                X1 = MathF.Max(X1, s.X);
                Y1 = MathF.Max(Y1, s.Y);
            }
        }

        public readonly bool Rect(out Rect rect)
        {
            rect = X0 <= X1 ? Railshot.Platform.Rendering.Rect.MinMax(X0, Y0, X1, Y1) : default;
            return X0 <= X1 && X1 >= 0 && Y1 >= 0 && X0 <= Screen.width && Y0 <= Screen.height;
        }
    }
}
