using System.Numerics;
using RL = Raylib_cs;

namespace Railshot.Platform.Input;

/// <summary>
/// Finds the clicks the window library's button state missed: a raw press inside the window and its
/// release, both seen before the library showed the press. Such a click is handed on as
/// <see cref="InputFrame.Clicked"/>, at the place it was pressed.
/// </summary>
internal sealed class QuickClicks
{
    // Raw events and the library's own arrive on two connections; a small lead either way is tolerated,
    // older mismatches (a press on the window's very edge) are forgotten after this many quiet frames.
    private const int ForgetAfterFrames = 10;

    private readonly XButtonEvents? _events = XButtonEvents.TryOpen();
    private readonly bool[] _heldBefore = new bool[3];
    private readonly int[] _unshown = new int[3];
    private readonly bool[] _released = new bool[3];
    private readonly Vector2[] _pressedAt = new Vector2[3];
    private readonly int[] _quiet = new int[3];
    private readonly Action<int, bool, Vector2> _onButton;
    private Vector2 _window;
    private int _width, _height;

    public QuickClicks() => _onButton = OnButton;

    public void Apply(InputFrame frame, int screenHeight)
    {
        if (_events is null) return;
        var pos = RL.Raylib.GetWindowPosition();
        _window = new Vector2(pos.X, pos.Y);
        _width = RL.Raylib.GetScreenWidth();
        _height = RL.Raylib.GetScreenHeight();
        for (int b = 0; b < 3; b++)
            if (frame.Buttons[b] && !_heldBefore[b]) Shown(b);
        _events.Drain(_onButton);
        for (int b = 0; b < 3; b++)
        {
            bool held = frame.Buttons[b];
            _heldBefore[b] = held;
            if (held)
            {
                _released[b] = false;
                continue;
            }
            if (_released[b] && _unshown[b] > 0)
            {
                frame.Clicked[b] = true;
                if (b == 0) frame.PointerPosition = new Vector2(_pressedAt[b].X, screenHeight - _pressedAt[b].Y);
                _unshown[b] = 0;
                _released[b] = false;
            }
            else if (++_quiet[b] >= ForgetAfterFrames)
            {
                _unshown[b] = 0;
                _released[b] = false;
            }
        }
    }

    private void Shown(int b)
    {
        _unshown[b] = Math.Max(-2, _unshown[b] - 1);
        _quiet[b] = 0;
    }

    private void OnButton(int b, bool down, Vector2 onScreen)
    {
        _quiet[b] = 0;
        if (down)
        {
            var p = onScreen - _window;
            if (p.X < 0 || p.Y < 0 || p.X >= _width || p.Y >= _height) return;
            _unshown[b] = Math.Min(2, _unshown[b] + 1);
            _pressedAt[b] = p;
            _released[b] = false;
        }
        else if (_unshown[b] > 0)
        {
            _released[b] = true;
        }
    }
}
