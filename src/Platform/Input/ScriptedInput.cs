using System.Numerics;

namespace Railshot.Platform.Input;

/// <summary>
/// Input played from a script, for the headless host, tests and the bot. Calls change what is held
/// from the next sampled frame on; <see cref="Tap"/> holds the pointer for exactly one frame.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly bool[] _held = new bool[3];
    private readonly HashSet<KeyCode> _keys = new();
    private readonly HashSet<KeyCode> _keyTaps = new();
    private Vector2 _position;
    private int _releaseAfterFrames = -1;
    private int _releaseButton;
    private readonly bool[] _quickClicks = new bool[3];

    public void MoveTo(float x, float y) => _position = new Vector2(x, y);

    /// <summary>Presses the button at (x, y); it stays down until <see cref="PointerUp"/>.</summary>
    public void PointerDown(float x, float y, int button = 0)
    {
        _position = new Vector2(x, y);
        _held[button] = true;
        _releaseAfterFrames = -1;
    }

    public void PointerUp(int button = 0) => _held[button] = false;

    /// <summary>Down for one frame at (x, y), up on the frame after.</summary>
    public void Tap(float x, float y, int button = 0)
    {
        PointerDown(x, y, button);
        _releaseButton = button;
        _releaseAfterFrames = 1;
    }

    /// <summary>A press and release at (x, y) that both land before the next sample, as a touchpad tap can.</summary>
    public void QuickClick(float x, float y, int button = 0)
    {
        _position = new Vector2(x, y);
        _quickClicks[button] = true;
    }

    /// <summary>Holds the key for one frame.</summary>
    public void PressKey(KeyCode key) => _keyTaps.Add(key);

    public void Sample(InputFrame frame, int screenWidth, int screenHeight)
    {
        if (_releaseAfterFrames == 0)
        {
            _held[_releaseButton] = false;
            _releaseAfterFrames = -1;
        }
        for (int i = 0; i < 3; i++) frame.Buttons[i] = _held[i];
        for (int i = 0; i < 3; i++) frame.Clicked[i] = _quickClicks[i];
        Array.Clear(_quickClicks);
        frame.PointerPosition = _position;
        foreach (var k in _keys) frame.KeysHeld.Add(k);
        foreach (var k in _keyTaps) frame.KeysHeld.Add(k);
        _keyTaps.Clear();
        if (_releaseAfterFrames > 0) _releaseAfterFrames--;
    }
}
