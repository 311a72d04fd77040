using Railshot.Game.Enemies;
using Railshot.Game.Flow;
using Railshot.Game.Weapons;
using Railshot.Platform.Rendering;

namespace Railshot.Game.Bot;

/// <summary>
/// What a person sees of the fight this frame: the runners, bombs, gallery balls and chest that are drawn on
/// screen, projected through the camera into pixels. A point outside the view, or hidden behind scenery or the
/// weapon in hand (unless it has faded to let the runner through), is not seen. Hostages on screen are given as
/// pixel rects, for the hand to keep clear of.
/// </summary>
public sealed class HumanEyes
{
    private readonly List<Occluder> _scenery = new();
    private readonly List<Occluder> _held = new();
    private readonly List<Sighting> _seen = new();
    private readonly List<Rect> _hostages = new();
    private readonly Dictionary<Enemy, MeshSplit[]> _parts = new();
    private int _frame;
    private Scene? _scene;

    /// <summary>Within this distance (metres) the eyes take a runner's head as the point to aim at, where that is the player's habit.</summary>
    public float HeadsWithin { get; init; }

    /// <summary>Scenery stands still: its outlines are taken again only now and then.</summary>
    private const int SceneryEvery = 20;

    /// <summary>Hostages on screen, as pixel rects, from the last look.</summary>
    public IReadOnlyList<Rect> Hostages => _hostages;

    private readonly struct Occluder(Matrix4x4 toLocal, Vector3 min, Vector3 max, bool round, Vector3 worldMin, Vector3 worldMax)
    {
        public readonly Matrix4x4 ToLocal = toLocal;
        public readonly Vector3 Min = min, Max = max, WorldMin = worldMin, WorldMax = worldMax;
        public readonly bool Round = round;
    }

    /// <summary>The targets of the fight (or of the gallery at stage 4) that are visible this frame.</summary>
    public IReadOnlyList<Sighting> Look(Camera cam, GameManager flow)
    {
        _seen.Clear();
        var scene = flow.gameObject.scene;
        if (!ReferenceEquals(scene, _scene) || _frame++ % SceneryEvery == 0)
        {
            _scene = scene;
            Gather(cam, scenery: true);
            _parts.Clear();
        }
        Gather(cam, scenery: false);
        FindHostages(cam);
        if (flow.level == 4)
        {
            foreach (var ball in EngineObject.FindObjectsOfType<FinalBall>())
                if (!ball.exploded) See(cam, ball, ball.gameObject, 1);
            var chest = FinalRound.Instance?.fullTreasure;
            if (chest != null && chest.activeInHierarchy && chest.GetComponent<Collider>() is { enabled: true })
                See(cam, chest, chest.transform.position + MathUtil.Up * 0.8f, 0.3f, 2);
            return _seen;
        }
        foreach (var bomb in EngineObject.FindObjectsOfType<Bomb>())
            See(cam, bomb, bomb.gameObject, 0);
        foreach (var e in EngineObject.FindObjectsOfType<Enemy>())
        {
            if (e.stage != flow.level || e.KillReported || !e.gameObject.activeInHierarchy) continue;
            // The torso is what a person aims at; when it is hidden, whatever else of the runner shows.
            if (!_parts.TryGetValue(e, out var parts))
            {
                parts = e.GetComponentsInChildren<MeshSplit>().OrderBy(s => s.name == MeshSplit.Body ? 0 : s.name == MeshSplit.Head ? 1 : 2).ToArray();
                _parts[e] = parts;
            }
            // A player who has learnt that a head shot fells a runner goes for the head once it is big enough to hit.
            if (HeadsWithin > 0f && parts.FirstOrDefault(p => p != null && p.name == MeshSplit.Head && !p._destroyed && p.gameObject.activeInHierarchy) is { } head
                && Vector3.Distance(cam.transform.position, head.transform.position) < HeadsWithin && See(cam, e, head.gameObject, 1)) continue;
            foreach (var part in parts)
            {
                if (part == null || part._destroyed || !part.gameObject.activeInHierarchy) continue;
                if (See(cam, e, part.gameObject, 1)) break;
            }
        }
        return _seen;
    }

    /// <summary>
    /// True when the middle of a thing of <paramref name="radius"/> at <paramref name="world"/> is drawn on screen and
    /// nothing opaque stands before it (what touches the thing itself, such as a ball's stick, does not hide it).
    /// </summary>
    public bool Visible(Camera cam, Vector3 world, float radius, out Vector3 screen)
    {
        screen = cam.WorldToScreenPoint(world);
        if (screen.Z <= cam.nearClipPlane || screen.X < 0 || screen.Y < 0 || screen.X > Screen.width || screen.Y > Screen.height) return false;
        var from = cam.transform.position;
        float length = Vector3.Distance(from, world);
        if (length <= radius) return true;
        var to = from + (world - from) * ((length - radius) / length);
        return !Blocked(_scenery, from, to) && !Blocked(_held, from, to);
    }

    private bool See(Camera cam, object key, GameObject thing, int rank)
    {
        var b = thing.GetComponent<MeshRenderer>() is { } r ? r.bounds : new Bounds(thing.transform.position, Vector3.Zero);
        float radius = MathF.Min(b.extents.X, MathF.Min(b.extents.Y, b.extents.Z));
        return See(cam, key, b.center, radius, rank);
    }

    private bool See(Camera cam, object key, Vector3 world, float radius, int rank)
    {
        if (!Visible(cam, world, radius, out var s)) return false;
        _seen.Add(new Sighting(key, new Vector2(s.X, s.Y), s.Z, rank));
        return true;
    }

    private void FindHostages(Camera cam)
    {
        _hostages.Clear();
        foreach (var h in EngineObject.FindObjectsOfType<Hostage>())
        {
            if (!h.gameObject.activeInHierarchy) continue;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var r in h.GetComponentsInChildren<MeshRenderer>())
            {
                var b = r.bounds;
                for (int i = 0; i < 8; i++)
                {
                    var corner = new Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z);
                    var s = cam.WorldToScreenPoint(corner);
                    if (s.Z <= 0f) continue;
                    x0 = MathF.Min(x0, s.X);
                    y0 = MathF.Min(y0, s.Y);
                    x1 = MathF.Max(x1, s.X);
                    y1 = MathF.Max(y1, s.Y);
                }
            }
            if (x1 < 0 || y1 < 0 || x0 > Screen.width || y0 > Screen.height || x0 > x1) continue;
            _hostages.Add(Rect.MinMax(x0, y0, x1, y1));
        }
    }

    /// <summary>The outlines that can hide a target: opaque scenery, or (every frame) what the camera carries.</summary>
    private void Gather(Camera cam, bool scenery)
    {
        var list = scenery ? _scenery : _held;
        list.Clear();
        var rig = cam.transform;
        foreach (var r in EngineObject.FindObjectsOfType<MeshRenderer>())
        {
            // A faded weapon (its own see-through copy of the material) hides nothing.
            if (!r.enabled || r.sharedMaterial.isTransparent) continue;
            bool carried = r.transform.IsChildOf(rig);
            if (carried == scenery || !Hides(r)) continue;
            var mesh = r.GetComponent<MeshFilter>()?.sharedMesh;
            if (mesh is null) continue;
            var m = r.transform.localToWorldMatrix;
            if (!Matrix4x4.Invert(m, out var toLocal)) continue;
            var wb = r.bounds;
            var lb = mesh.bounds;
            list.Add(new Occluder(toLocal, lb.min, lb.max, mesh.name.StartsWith("sphere", StringComparison.Ordinal), wb.min, wb.max));
        }
    }

    /// <summary>The targets themselves, people, projectiles and loose pieces hide nothing a person would aim past.</summary>
    private static bool Hides(MeshRenderer r)
    {
        var go = r.gameObject;
        if (go.CompareTag("Bullet") || go.CompareTag("Balls") || go.CompareTag("Head") || go.CompareTag("Hostage")) return false;
        return r.GetComponentInParent<Enemy>() == null && r.GetComponentInParent<Hostage>() == null && r.GetComponentInParent<FinalBall>() == null
            && r.GetComponentInParent<Bomb>() == null && r.GetComponentInParent<Bullets>() == null && r.GetComponentInParent<Treasure>() == null;
    }

    private static bool Blocked(List<Occluder> list, Vector3 from, Vector3 to)
    {
        var d = to - from;
        var lo = Vector3.Min(from, to);
        var hi = Vector3.Max(from, to);
        foreach (var o in list)
        {
            if (o.WorldMax.X < lo.X || o.WorldMax.Y < lo.Y || o.WorldMax.Z < lo.Z || o.WorldMin.X > hi.X || o.WorldMin.Y > hi.Y || o.WorldMin.Z > hi.Z) continue;
            var a = Vector3.Transform(from, o.ToLocal);
            var dir = Vector3.TransformNormal(d, o.ToLocal);
            if (o.Round ? HitsEllipsoid(a, dir, o.Min, o.Max) : HitsBox(a, dir, o.Min, o.Max)) return true;
        }
        return false;
    }

    // Along from + t (to - from), a hit before the target itself (t short of 1) hides it.
    private const float Near = 1e-3f, Far = 0.995f;

    private static bool HitsBox(Vector3 a, Vector3 d, Vector3 min, Vector3 max)
    {
        float t0 = Near, t1 = Far;
        for (int i = 0; i < 3; i++)
        {
            float o = i == 0 ? a.X : i == 1 ? a.Y : a.Z;
            float v = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float lo = i == 0 ? min.X : i == 1 ? min.Y : min.Z;
            float hi = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
            if (MathF.Abs(v) < 1e-9f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float ta = (lo - o) / v, tb = (hi - o) / v;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }

    private static bool HitsEllipsoid(Vector3 a, Vector3 d, Vector3 min, Vector3 max)
    {
        var c = (min + max) * 0.5f;
        var e = (max - min) * 0.5f;
        if (e.X <= 0 || e.Y <= 0 || e.Z <= 0) return false;
        var o = (a - c) / e;
        var v = d / e;
        float qa = Vector3.Dot(v, v), qb = 2f * Vector3.Dot(o, v), qc = Vector3.Dot(o, o) - 1f;
        float disc = qb * qb - 4f * qa * qc;
        if (disc < 0f || qa < 1e-12f) return false;
        float sq = MathF.Sqrt(disc);
        float t0 = (-qb - sq) / (2f * qa), t1 = (-qb + sq) / (2f * qa);
        return t1 >= Near && t0 <= Far;
    }
}
