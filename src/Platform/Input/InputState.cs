using System.Numerics;

namespace Railshot.Platform.Input;

/// <summary>
/// Edges and levels of the input for the current frame, computed once at the start of the frame.
/// A press that lands on an interface widget is taken by the interface: the world sees no press
/// (no button down, held or up) until it is released.
/// </summary>
public sealed class InputState
{
    private readonly InputFrame _now = new();
    private readonly InputFrame _before = new();
    private readonly bool[] _captured = new bool[3];
    // Presses not yet seen by a physics step: a frame can run no step at all (60 fps over 50 steps a
    // second), and a tap in such a frame must still reach the next step rather than vanish.
    private readonly bool[] _downForStep = new bool[3];
    private readonly bool[] _upForStep = new bool[3];
    private readonly Dictionary<int, Vector2> _lastTouch = new();
    private readonly List<Touch> _touches = new();
    // Kept between frames so a steady frame allocates nothing.
    private readonly HashSet<int> _seen = new();
    private readonly List<int> _gone = new();
    private bool _first = true;
    private readonly bool[] _clickLater = new bool[3];

    internal InputState(IInputSource source) => Source = source;

    public IInputSource Source { get; set; }

    /// <summary>Asked when a pointer goes down: does an interface widget take this press?</summary>
    internal Func<Vector2, bool>? InterfaceHitTest { get; set; }

    /// <summary>Asked as well: does something drawn over the interface (an ad banner) take this press?</summary>
    internal Func<Vector2, bool>? OverlayHitTest { get; set; }

    public Vector2 PointerPosition => _now.PointerPosition;

    internal Vector2 PointerDelta { get; private set; }

    internal float Scroll => _now.Scroll;

    internal bool CursorVisible { get; set; } = true;

    internal IReadOnlyList<Touch> Touches => _touches;

    internal void BeginFrame(int screenWidth, int screenHeight)
    {
        _usedKeys.Clear();
        _before.Clear();
        for (int i = 0; i < 3; i++) _before.Buttons[i] = _now.Buttons[i];
        _before.PointerPosition = _now.PointerPosition;
        foreach (var k in _now.KeysHeld) _before.KeysHeld.Add(k);

        _now.Clear();
        Source.Sample(_now, screenWidth, screenHeight);
        PointerDelta = _first ? Vector2.Zero : _now.PointerPosition - _before.PointerPosition;
        _first = false;

        for (int i = 0; i < 3; i++)
        {
            PlayQuickClick(i);
            if (_now.Buttons[i] && !_before.Buttons[i])
                _captured[i] = (InterfaceHitTest?.Invoke(_now.PointerPosition) ?? false) || (OverlayHitTest?.Invoke(_now.PointerPosition) ?? false);
            if (RawDown(i) && !_captured[i]) _downForStep[i] = true;
            if (RawUp(i) && !_captured[i]) _upForStep[i] = true;
        }
        BuildTouches();
    }

    // A click that came and went between samples is held for one frame so its press and release both show;
    // one that follows a frame still held waits a frame, to leave room for the release between them.
    private void PlayQuickClick(int i)
    {
        if (!_now.Clicked[i] && !_clickLater[i]) return;
        _clickLater[i] = false;
        if (_now.Buttons[i]) return;
        if (_before.Buttons[i]) _clickLater[i] = true;
        else _now.Buttons[i] = true;
    }

    private void BuildTouches()
    {
        _touches.Clear();
        var seen = _seen;
        seen.Clear();
        foreach (var t in _now.Touches)
        {
            seen.Add(t.FingerId);
            bool had = _lastTouch.TryGetValue(t.FingerId, out var last);
            var delta = had ? t.Position - last : Vector2.Zero;
            _touches.Add(new Touch
            {
                fingerId = t.FingerId,
                position = t.Position,
                deltaPosition = delta,
                phase = !had ? TouchPhase.Began : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved,
            });
            _lastTouch[t.FingerId] = t.Position;
        }
        if (_lastTouch.Count == seen.Count) return;
        _gone.Clear();
        foreach (var id in _lastTouch.Keys)
            if (!seen.Contains(id)) _gone.Add(id);
        foreach (var id in _gone)
        {
            _touches.Add(new Touch { fingerId = id, position = _lastTouch[id], phase = TouchPhase.Ended });
            _lastTouch.Remove(id);
        }
    }

    // Raw edges, as the interface sees them.
    public bool RawDown(int button) => _now.Buttons[button] && !_before.Buttons[button];
    internal bool RawHeld(int button) => _now.Buttons[button];
    internal bool RawUp(int button) => !_now.Buttons[button] && _before.Buttons[button];

    /// <summary>True while the current (or just released) press of the button belongs to the interface.</summary>
    public bool IsCaptured(int button) => _captured[button];

    /// <summary>Set by the engine while a physics step runs: edges then mean "since the last step".</summary>
    internal bool InFixedStep { get; set; }

    internal void EndFixedStep()
    {
        Array.Clear(_downForStep);
        Array.Clear(_upForStep);
    }

    // World-facing edges: a press the interface took is invisible here.
    internal bool Down(int button) => InFixedStep ? _downForStep[button] : RawDown(button) && !_captured[button];
    internal bool Held(int button) => RawHeld(button) && !_captured[button];
    internal bool Up(int button) => InFixedStep ? _upForStep[button] : RawUp(button) && !_captured[button];

    internal bool KeyHeld(KeyCode k) => _now.KeysHeld.Contains(k);
    internal bool KeyDown(KeyCode k) => _now.KeysHeld.Contains(k) && !_before.KeysHeld.Contains(k) && !_usedKeys.Contains(k);

    /// <summary>
    /// Takes this frame's press of <paramref name="k"/>: <see cref="KeyDown"/> says no to everything that asks
    /// after, so one press acts on one layer (a panel that closes does not also close what is under it).
    /// </summary>
    internal void UseKeyDown(KeyCode k) => _usedKeys.Add(k);

    private readonly HashSet<KeyCode> _usedKeys = new();
    internal bool KeyUp(KeyCode k) => !_now.KeysHeld.Contains(k) && _before.KeysHeld.Contains(k);
    internal bool AnyKeyDown => _now.KeysHeld.Any(k => !_before.KeysHeld.Contains(k)) || RawDown(0) || RawDown(1);
}
