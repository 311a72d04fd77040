using Railshot.Platform.Rendering;

namespace Railshot.Platform.UI;

/// <summary>
/// The interface of an engine: live canvases in drawing order, the pointer's path through them (a press
/// on a widget is the interface's, not the 3D world's), click dispatch and the overlay each frame draws.
/// Works the same headless.
/// </summary>
public sealed partial class UISystem : EngineSystem, IOverlaySource
{
    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    internal readonly List<Slider> Sliders = new();
    private int _registrations;

    // The press of the primary pointer, as found when it went down.
    private int _hitFrame = -1;
    private Graphic? _hitGraphic;
    private Selectable? _pressed;

    private UISystem(Engine engine)
    {
        _engine = engine;
        engine.Input.InterfaceHitTest = HitTestForInput;
        RenderWorld.Of(engine).Overlays.Add(this);
    }

    internal static UISystem Of(Engine engine) => engine.Service(static e => new UISystem(e));

    public static UISystem Current => Of(Engine.Current);

    /// <summary>The control the primary pointer is holding down, if any.</summary>
    internal Selectable? Pressed => _pressed is not null && _pressed != null ? _pressed : null;

    /// <summary>True while the held pointer is over the control it went down on.</summary>
    internal bool PointerOverPressed { get; private set; }

    /// <summary>Clicks dispatched so far (tests).</summary>
    internal int Clicks { get; private set; }

    internal void AddCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.Registration = _registrations++;
        _canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c)
    {
        _canvases.Remove(c);
    }

    /// <summary>Outermost live canvases, lowest sorting order first, then the order they went live.</summary>
    private List<Canvas> Canvases()
    {
        _sorted.Clear();
        foreach (var c in _canvases)
        {
            if (!c.isActiveAndEnabled) continue;
            var outer = c.transform.parent?.gameObject.GetComponentInParent<Canvas>();
            if (outer is not null && outer.isActiveAndEnabled) continue;
            _sorted.Add(c);
        }
        if (_sorted.Count > 1) _sorted.Sort(static (a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.Registration.CompareTo(b.Registration));
        return _sorted;
    }

    // ---- hit testing ---------------------------------------------------------------------------

    private struct HitVisitor : UILayout.IVisitor
    {
        public Vector2 Point;
        public Graphic? Hit;
        public UILayout.Node HitNode;

        public void Visit(in UILayout.Node node)
        {
            if (!node.BlocksRaycasts) return;
            var g = node.GameObject.GetComponent<Graphic>();
            if (g is null || !g.raycastTarget || !g.enabled) return;
            if (!node.Contains(Point)) return;
            Hit = g;
            HitNode = node;
        }
    }

    /// <summary>The topmost graphic that takes the pointer at this pixel, or null.</summary>
    public Graphic? Raycast(Vector2 pixel) => RaycastNode(pixel, out _);

    private Graphic? RaycastNode(Vector2 pixel, out UILayout.Node node)
    {
        var canvases = Canvases();
        node = default;
        // Topmost canvas first; inside a canvas the last drawn hit is on top.
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var v = new HitVisitor { Point = pixel };
            UILayout.Walk(canvases[i], _engine.ScreenWidth, _engine.ScreenHeight, ref v, null);
            if (v.Hit is not null)
            {
                node = v.HitNode;
                return v.Hit;
            }
        }
        return null;
    }

    /// <summary>True when the pixel is over a widget that takes the pointer.</summary>
    public bool IsPointerOverInterface(Vector2 pixel) => Raycast(pixel) is not null;

    private bool HitTestForInput(Vector2 pixel)
    {
        var g = Raycast(pixel);
        if (_engine.Input.RawDown(0))
        {
            _hitFrame = _engine.Clock.frameCount;
            _hitGraphic = g;
        }
        return g is not null;
    }

    // ---- the pointer, once a frame ---------------------------------------------------------------

    internal override void Update(float dt) => Process();

    private void Process()
    {
        var input = _engine.Input;
        var pos = input.PointerPosition;
        // A press on something drawn over the interface (an ad card, the banner) is not the interface's.
        if (input.RawDown(0) && !(input.OverlayHitTest?.Invoke(pos) ?? false))
        {
            var g = _hitFrame == _engine.Clock.frameCount ? _hitGraphic : Raycast(pos);
            _hitGraphic = null;
            _pressed = null;
            var sel = g is null || g == null ? null : g.GetComponentInParent<Selectable>();
            if (sel is not null && sel.IsInteractable())
            {
                _pressed = sel;
                if (Locate(sel, out var node)) sel.PointerDown(pos, node);
            }
        }
        var pressed = Pressed;
        if (pressed is null)
        {
            PointerOverPressed = false;
            return;
        }
        bool over = OverPressed(pressed, pos);
        PointerOverPressed = over;
        if (input.RawHeld(0))
        {
            if (pressed.IsInteractable() && Locate(pressed, out var node)) pressed.PointerDrag(pos, node);
            return;
        }
        // Released (or the press was lost): a click when it came up over the same control.
        _pressed = null;
        PointerOverPressed = false;
        if (input.RawUp(0) && over && pressed.IsInteractable())
        {
            Clicks++;
            pressed.PointerClick();
        }
    }

    private bool OverPressed(Selectable pressed, Vector2 pos)
    {
        var g = Raycast(pos);
        return g is not null && g.GetComponentInParent<Selectable>() == pressed;
    }

    private struct FindVisitor : UILayout.IVisitor
    {
        public GameObject Target;
        public bool Found;
        public UILayout.Node Node;

        public void Visit(in UILayout.Node node)
        {
            if (!ReferenceEquals(node.GameObject, Target)) return;
            Found = true;
            Node = node;
        }
    }

    private bool Locate(Selectable s, out UILayout.Node node)
    {
        foreach (var c in Canvases())
        {
            var v = new FindVisitor { Target = s.gameObject };
            UILayout.Walk(c, _engine.ScreenWidth, _engine.ScreenHeight, ref v, null);
            if (v.Found)
            {
                node = v.Node;
                return true;
            }
        }
        node = default;
        return false;
    }

    // ---- drawing ---------------------------------------------------------------------------------

    private struct DrawVisitor : UILayout.IVisitor
    {
        public OverlayDrawList List;

        public void Visit(in UILayout.Node node)
        {
            var go = node.GameObject;
            var g = go.GetComponent<Graphic>();
            // A panel faded out through its group (a closed shop) costs nothing to draw.
            if (g is null || !g.enabled || node.Alpha <= 0f) return;
            var tint = new Color(1, 1, 1, node.Alpha);
            var sel = go.GetComponent<Selectable>();
            if (sel is not null && sel.enabled && ReferenceEquals(sel.Target, g)) tint *= sel.StateTint();
            else if (go.transform.parent is { } p && p.gameObject.GetComponent<Selectable>() is { } ps && ReferenceEquals(ps.targetGraphic, g)) tint *= ps.StateTint();
            g.Emit(List, node, tint);
        }
    }

    public void BuildOverlay(OverlayDrawList list, int screenWidth, int screenHeight)
    {
        foreach (var s in Sliders) s.UpdateVisuals();
        foreach (var c in Canvases())
        {
            var v = new DrawVisitor { List = list };
            UILayout.Walk(c, screenWidth, screenHeight, ref v, Pressed is { } p && PointerOverPressed ? p : null);
        }
    }
}
