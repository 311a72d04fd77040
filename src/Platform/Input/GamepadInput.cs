using Railshot.Platform.Rendering;
using Railshot.Platform.UI;

namespace Railshot.Platform.Input;

/// <summary>
/// Lets a gamepad play beside the mouse. The left stick moves a reticle (faster the longer it is held),
/// the right stick nudges it finely, and the right trigger or A presses the pointer at the reticle, as a
/// tap would; holding holds. The d-pad moves a highlight through the buttons on screen and A presses the
/// one highlighted; Start is the pause key. Moving the mouse hands the pointer back to it and hides the reticle.
/// </summary>
public sealed class GamepadInput : IInputSource, IOverlaySource
{
    internal const float DeadZone = 0.2f;

    /// <summary>Screen heights a second the reticle crosses at full tilt before it speeds up.</summary>
    internal const float BaseSpeed = 0.6f;

    /// <summary>How much faster a stick held this long (seconds) moves the reticle: up to 2.5 times.</summary>
    internal const float RampSeconds = 0.7f;

    internal const KeyCode PauseKey = KeyCode.Escape;

    private readonly Engine _engine;
    private readonly GamepadFrame _pad = new();
    private readonly GamepadFrame _before = new();
    private readonly List<Rect> _buttons = new();
    private Vector2 _lastMouse;
    private bool _haveMouse;
    private bool _mouseHeld;
    private float _held;

    internal GamepadInput(Engine engine, IInputSource inner, IGamepadSource pad)
    {
        _engine = engine;
        Inner = inner;
        Pad = pad;
    }

    /// <summary>Wraps the engine's input source (or <paramref name="inner"/>) and draws the reticle; returns the wrapper.</summary>
    public static GamepadInput Install(Engine engine, IGamepadSource pad, IInputSource? inner = null)
    {
        var g = new GamepadInput(engine, inner ?? engine.Input.Source, pad);
        engine.Input.Source = g;
        RenderWorld.Of(engine).Overlays.Add(g);
        return g;
    }

    public IInputSource Inner { get; set; }

    internal IGamepadSource Pad { get; }

    public Vector2 Reticle { get; private set; }

    public bool ReticleShown { get; private set; }

    /// <summary>The button the d-pad has highlighted, if any.</summary>
    public Rect? Focused { get; private set; }

    public void Sample(InputFrame frame, int screenWidth, int screenHeight)
    {
        Inner.Sample(frame, screenWidth, screenHeight);
        _pad.CopyTo(_before);
        _pad.Clear();
        Pad.Sample(_pad);

        var mouse = frame.PointerPosition;
        bool mousePressed = frame.Buttons[0] && !_mouseHeld;
        _mouseHeld = frame.Buttons[0];
        bool mouseMoved = _haveMouse && Vector2.DistanceSquared(mouse, _lastMouse) > 4f;
        _lastMouse = mouse;
        _haveMouse = true;
        if (!_pad.Connected)
        {
            ReticleShown = false;
            Focused = null;
            return;
        }
        if (mouseMoved || mousePressed)
        {
            ReticleShown = false;
            Focused = null;
        }

        var screen = new Vector2(screenWidth, screenHeight);
        MoveReticle(mouse, screen);
        Navigate(screen);

        bool fire = _pad.A || _pad.RightTrigger > 0.6f;
        if (Focused is { } f)
        {
            frame.PointerPosition = f.center;
            frame.Buttons[0] |= fire;
        }
        else if (ReticleShown || fire)
        {
            if (!ReticleShown)
            {
                Reticle = Inside(mouse, screen) ? mouse : screen * 0.5f;
                ReticleShown = true;
            }
            frame.PointerPosition = Reticle;
            frame.Buttons[0] |= fire;
        }
        if (_pad.Start) frame.KeysHeld.Add(PauseKey);
    }

    private void MoveReticle(Vector2 mouse, Vector2 screen)
    {
        var stick = Dead(_pad.LeftStick);
        var fine = Dead(_pad.RightStick);
        if (stick == Vector2.Zero && fine == Vector2.Zero)
        {
            _held = 0f;
            return;
        }
        float dt = _engine.Clock.unscaledDeltaTime;
        if (!ReticleShown)
        {
            Reticle = Focused?.center ?? (Inside(mouse, screen) ? mouse : screen * 0.5f);
            ReticleShown = true;
        }
        Focused = null;
        _held += dt;
        float ramp = 1f + 1.5f * MathUtil.Clamp01(_held / RampSeconds);
        // Squared tilt: a small push is a slow, exact move; a full one crosses the screen.
        var push = stick * stick.Length();
        var move = push * (BaseSpeed * screen.Y * ramp) + fine * (0.12f * screen.Y);
        Reticle = Vector2.Clamp(Reticle + move * dt, Vector2.Zero, screen - Vector2.One);
    }

    private void Navigate(Vector2 screen)
    {
        var dir = Edge(_pad.Up, _before.Up) ? new Vector2(0, 1) : Edge(_pad.Down, _before.Down) ? new Vector2(0, -1)
            : Edge(_pad.Left, _before.Left) ? new Vector2(-1, 0) : Edge(_pad.Right, _before.Right) ? new Vector2(1, 0) : Vector2.Zero;
        if (dir == Vector2.Zero && Focused is null) return;
        _buttons.Clear();
        bool modal = false;
        foreach (var o in RenderWorld.Of(_engine).Overlays)
            if (o is IOverlayButtons { OverlayButtonsModal: true }) modal = true;
        foreach (var o in RenderWorld.Of(_engine).Overlays)
            if (o is IOverlayButtons ob && (!modal || ob.OverlayButtonsModal)) _buttons.AddRange(ob.OverlayButtons);
        if (!modal) _engine.TryService<UISystem>()?.CollectButtons(_buttons);

        // Keep the highlight on its button while that button stays on screen.
        if (Focused is { } f) Focused = Snap(f.center, 24f, out var kept) ? kept : null;
        if (dir == Vector2.Zero || _buttons.Count == 0) return;
        // The first press starts from the reticle (or the middle) and goes the way it points.
        var origin = ReticleShown ? Reticle : screen * 0.5f;
        var from = Focused ?? new Rect(origin.X - 1f, origin.Y - 1f, 2f, 2f);
        bool first = Focused is null;
        ReticleShown = false;
        Rect? best = null;
        float bestScore = float.PositiveInfinity;
        foreach (var b in _buttons)
        {
            var d = b.center - from.center;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        if (best is not null) Focused = best;
        else if (first && Snap(from.center, float.PositiveInfinity, out var near)) Focused = near;
    }

    private bool Snap(Vector2 p, float within, out Rect found)
    {
        found = default;
        float best = within * within;
        bool any = false;
        foreach (var b in _buttons)
        {
            float d = Vector2.DistanceSquared(b.center, p);
            if (d <= best)
            {
                best = d;
                found = b;
                any = true;
            }
        }
        return any;
    }

    private static bool Edge(bool now, bool before) => now && !before;

    private static Vector2 Dead(Vector2 v)
    {
        float len = v.Length();
        if (len < DeadZone) return Vector2.Zero;
        // Rescaled past the dead zone, so the smallest push still moves a little.
        return v / len * MathF.Min(1f, (len - DeadZone) / (1f - DeadZone));
    }

    private static bool Inside(Vector2 p, Vector2 screen) => p.X >= 0 && p.Y >= 0 && p.X < screen.X && p.Y < screen.Y;

    public void BuildOverlay(OverlayDrawList list, int screenWidth, int screenHeight)
    {
        float u = MathF.Max(2f, screenHeight / 320f);
        if (Focused is { } f)
        {
            var c = new Color(1f, 0.85f, 0.2f, 0.95f);
            float t = u * 1.5f, m = u * 2f;
            var r = new Rect(f.x - m, f.y - m, f.width + 2 * m, f.height + 2 * m);
            list.AddShape(null, c).AddRect(new Rect(r.x, r.y, r.width, t));
            list.AddShape(null, c).AddRect(new Rect(r.x, r.yMax - t, r.width, t));
            list.AddShape(null, c).AddRect(new Rect(r.x, r.y, t, r.height));
            list.AddShape(null, c).AddRect(new Rect(r.xMax - t, r.y, t, r.height));
        }
        if (!ReticleShown) return;
        var p = Reticle;
        float gap = u * 4f, len = u * 7f, w = u * 1.5f;
        for (int pass = 0; pass < 2; pass++)
        {
            // A dark edge under the light cross, so it reads on sky and sand alike.
            var col = pass == 0 ? new Color(0f, 0f, 0f, 0.55f) : new Color(1f, 1f, 1f, 0.95f);
            float grow = pass == 0 ? w * 0.6f : 0f;
            list.AddShape(null, col).AddRect(new Rect(p.X - gap - len - grow, p.Y - w / 2 - grow, len + 2 * grow, w + 2 * grow));
            list.AddShape(null, col).AddRect(new Rect(p.X + gap - grow, p.Y - w / 2 - grow, len + 2 * grow, w + 2 * grow));
            list.AddShape(null, col).AddRect(new Rect(p.X - w / 2 - grow, p.Y - gap - len - grow, w + 2 * grow, len + 2 * grow));
            list.AddShape(null, col).AddRect(new Rect(p.X - w / 2 - grow, p.Y + gap - grow, w + 2 * grow, len + 2 * grow));
            list.AddShape(null, col).AddRect(new Rect(p.X - w / 2 - grow, p.Y - w / 2 - grow, w + 2 * grow, w + 2 * grow));
        }
    }
}
