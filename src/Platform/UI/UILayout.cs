using Railshot.Platform.Rendering;

namespace Railshot.Platform.UI;

/// <summary>Lays interface elements out from their canvas down, for drawing, hit testing and queries.</summary>
internal static class UILayout
{
    /// <summary>An element as placed this frame.</summary>
    public struct Node
    {
        public GameObject GameObject;
        /// <summary>The element's rectangle in its own layout space, canvas units.</summary>
        public Rect Rect;
        /// <summary>From the element's layout space to the canvas, canvas units.</summary>
        public Matrix3x2 ToCanvas;
        /// <summary>Screen pixels per canvas unit.</summary>
        public float Scale;
        /// <summary>
        /// Product of the group alphas from the canvas down, restarted at a group that ignores its
        /// parents.
        /// </summary>
        public float Alpha;
        public bool Interactable;
        public bool BlocksRaycasts;

        public readonly Vector2 ToPixels(Vector2 local) => Vector2.Transform(local, ToCanvas) * Scale;

        public readonly Vector2 Corner(float u, float v) => ToPixels(new Vector2(Rect.x + Rect.width * u, Rect.y + Rect.height * v));

        /// <summary>Axis-aligned screen bounds of the element.</summary>
        public readonly Rect PixelBounds()
        {
            // Rotation can make any corner the extreme one, so all four are compared.
            var a = Corner(0, 0);
            var b = Corner(1, 0);
            var c = Corner(1, 1);
            var d = Corner(0, 1);
            var lo = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var hi = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return Rect.MinMax(lo.X, lo.Y, hi.X, hi.Y);
        }

        /// <summary>Screen pixels per unit of the element's own space (canvas scale times its transforms).</summary>
        public readonly float PixelScale() => new Vector2(ToCanvas.M11, ToCanvas.M12).Length() * Scale;

        /// <summary>True when the screen point lies inside the element (its scale and rotation included).</summary>
        public readonly bool Contains(Vector2 pixel)
        {
            // A zero scale cannot be inverted, so a flattened element contains no point.
            if (!Matrix3x2.Invert(ToCanvas, out var inv)) return false;
            return Rect.Contains(Vector2.Transform(pixel / Scale, inv));
        }
    }

    /// <summary>
    /// Implemented by structs and passed by ref, so what one Visit stores is still there for the
    /// next and for the caller after the walk.
    /// </summary>
    public interface IVisitor
    {
        void Visit(in Node node);
    }

    /// <summary>Walks one canvas in drawing order (parents before children, children in sibling order).</summary>
    public static void Walk<TVisitor>(Canvas canvas, int screenWidth, int screenHeight, ref TVisitor visitor, Selectable? pressed)
        where TVisitor : struct, IVisitor
    {
        float scale = canvas.ScaleFor(screenWidth, screenHeight);
        var root = new Node
        {
            GameObject = canvas.gameObject,
            Rect = new Rect(0, 0, screenWidth / scale, screenHeight / scale),
            ToCanvas = Matrix3x2.Identity,
            Scale = scale,
            Alpha = 1f,
            Interactable = true,
            BlocksRaycasts = true,
        };
        // The canvas's own group counts too, and must be applied before children copy the root.
        ApplyGroup(canvas.gameObject, ref root);
        visitor.Visit(root);
        var t = canvas.transform;
        for (int i = 0; i < t.childCount; i++) WalkChild(t.GetChild(i).gameObject, root, ref visitor, pressed);
    }

    private static void WalkChild<TVisitor>(GameObject go, in Node parent, ref TVisitor visitor, Selectable? pressed)
        where TVisitor : struct, IVisitor
    {
        if (!go.activeSelf || go.IsDestroyed) return;
        var node = Place(go, parent, pressed);
        // Runs after Place has copied the parent's state and before the visit and the descent,
        // which both read the result.
        ApplyGroup(go, ref node);
        visitor.Visit(node);
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) WalkChild(t.GetChild(i).gameObject, node, ref visitor, pressed);
    }

    private static Node Place(GameObject go, in Node parent, Selectable? pressed)
    {
        var rt = go.GetComponent<RectTransform>();
        // Without a RectTransform the object takes over the parent's rectangle, so anchored
        // children below it still have an area to lay out in.
        var rect = rt is null ? parent.Rect : Layout(rt, parent.Rect);
        var pivot = rt?.pivot ?? new Vector2(0.5f, 0.5f);
        var pivotPoint = new Vector2(rect.x + rect.width * pivot.X, rect.y + rect.height * pivot.Y);
        var t = go.transform;
        var s = t.localScale;
        float sx = s.X, sy = s.Y;
        if (pressed is not null && ReferenceEquals(pressed.gameObject, go))
        {
            // Only the matrix changes, not the rectangle; children follow through ToCanvas.
            sx *= pressed.pressedScale;
            sy *= pressed.pressedScale;
        }
        float angle = Rotations.ToEuler(t.localRotation).Z;
        var lp = t.localPosition;
        // The leftmost matrix acts first: the pivot moves to the origin, scale and rotation happen
        // there, then it moves back with the offset added, so the element turns around its pivot.
        var local = Matrix3x2.CreateTranslation(-pivotPoint) * Matrix3x2.CreateScale(sx, sy);
        if (angle != 0f) local *= Matrix3x2.CreateRotation(angle * MathUtil.Deg2Rad);
        local *= Matrix3x2.CreateTranslation(pivotPoint + new Vector2(lp.X, lp.Y));
        return new Node
        {
            GameObject = go,
            Rect = rect,
            ToCanvas = local * parent.ToCanvas,
            Scale = parent.Scale,
            Alpha = parent.Alpha,
            Interactable = parent.Interactable,
            BlocksRaycasts = parent.BlocksRaycasts,
        };
    }

    private static void ApplyGroup(GameObject go, ref Node node)
    {
        var g = go.GetComponent<CanvasGroup>();
        if (g is null || !g.enabled) return;
        if (g.ignoreParentGroups)
        {
            // Alpha 0.5 under a parent at 0.5 stays 0.5 here, while the other branch gives 0.25.
            node.Alpha = g.alpha;
            node.Interactable = g.interactable;
            node.BlocksRaycasts = g.blocksRaycasts;
        }
        else
        {
            node.Alpha *= g.alpha;
            node.Interactable &= g.interactable;
            node.BlocksRaycasts &= g.blocksRaycasts;
        }
    }

    /// <summary>The element's rectangle inside its parent's, both in canvas units.</summary>
    public static Rect Layout(RectTransform rt, Rect parent)
    {
        var pmin = parent.min;
        var psize = parent.size;
        var amin = pmin + psize * rt.anchorMin;
        var amax = pmin + psize * rt.anchorMax;
        // Stretched anchors add sizeDelta to their span. In a parent from 0 to 100, anchors 0.25
        // and 0.75 with sizeDelta 10, pivot 0.5 and no offset give size 60 around 50, so 20 to 80.
        var size = amax - amin + rt.sizeDelta;
        var anchorRef = amin + (amax - amin) * rt.pivot;
        var min = anchorRef + rt.anchoredPosition - size * rt.pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    // ---- single-element queries (walk the path from the canvas) --------------------------------------

    /// <summary>The walk up to the canvas, kept between calls: a fight asks for a screen box every frame.</summary>
    [ThreadStatic] private static List<GameObject>? _path;

    private static bool Resolve(GameObject go, out Node node)
    {
        node = default;
        // Taken while in use, so a call made from inside a layout gets its own.
        var path = _path ?? new List<GameObject>();
        _path = null;
        try
        {
            return Resolve(go, path, out node);
        }
        finally
        {
            path.Clear();
            _path = path;
        }
    }

    private static bool Resolve(GameObject go, List<GameObject> path, out Node node)
    {
        node = default;
        Canvas? canvas = null;
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c is not null)
            {
                canvas = c;
                // Nested canvases lay out as part of the outermost one.
                if (t.parent?.gameObject.GetComponentInParent<Canvas>(true) is null) break;
            }
            path.Add(t.gameObject);
        }
        if (canvas is null) return false;
        var e = Engine.Current;
        float scale = canvas.ScaleFor(e.ScreenWidth, e.ScreenHeight);
        node = new Node
        {
            GameObject = canvas.gameObject,
            Rect = new Rect(0, 0, e.ScreenWidth / scale, e.ScreenHeight / scale),
            ToCanvas = Matrix3x2.Identity,
            Scale = scale,
            Alpha = 1f,
            Interactable = true,
            BlocksRaycasts = true,
        };
        for (int i = path.Count - 1; i >= 0; i--) node = Place(path[i], node, null);
        return true;
    }

    public static Rect ScreenRect(GameObject go) => Resolve(go, out var n) ? n.PixelBounds() : default;

    /// <summary>
    /// With no canvas above, falls back to sizeDelta at the origin.
    /// </summary>
    public static Rect LayoutRect(RectTransform rt) => Resolve(rt.gameObject, out var n) ? n.Rect : new Rect(0, 0, rt.sizeDelta.X, rt.sizeDelta.Y);

    public static Rect ParentLayoutRect(RectTransform rt)
    {
        var p = rt.transform.parent;
        if (p is null) return default;
        return Resolve(p.gameObject, out var n) ? n.Rect : default;
    }
}
