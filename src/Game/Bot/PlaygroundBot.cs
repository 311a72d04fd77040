using Railshot.Game.Enemies;
using Railshot.Game.Playground;
using Railshot.Platform.Rendering;

namespace Railshot.Game.Bot;

/// <summary>
/// Tries every playground station in turn through the same pointer a player uses (holds, drags, clicks on
/// what the station shows), then quits. What each station did is in <see cref="PlaygroundCounters"/>.
/// </summary>
public sealed class PlaygroundBot : IInputSource
{
    private readonly ScriptedInput _input = new();
    private int _station = -1;
    private int _frame;
    /// <summary>
    /// Frames left before quitting; -1 means no countdown has begun, and it stops at 0, so Quit is
    /// called once.
    /// </summary>
    private int _quitIn = -1;

    /// <summary>Frames spent at each station.</summary>
    public const int FramesPerStation = 300;

    /// <summary>Stations tried so far, by key.</summary>
    public List<string> Visited { get; } = new();

    /// <summary>Every station has been tried once.</summary>
    public bool Done { get; private set; }

    public void Sample(InputFrame frame, int screenWidth, int screenHeight)
    {
        try
        {
            Decide(screenWidth, screenHeight);
        }
        // A broken bot is a fault of the run like any other: counted and logged, so it cannot pass as a clean run
        // that merely played worse. The frame goes on with what it pressed so far.
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Engine.Current.ReportException(null, "playground bot", ex);
        }
        _input.Sample(frame, screenWidth, screenHeight);
    }

    private void Decide(int w, int h)
    {
        // Runs before the Done check below, which would otherwise stop the countdown: set to 60,
        // it quits on the 60th later call.
        if (_quitIn > 0 && --_quitIn == 0) Application.Quit();
        var director = PlaygroundDirector.Instance;
        if (director == null || director.stations.Length == 0 || Done) return;
        // The first call starts station 0 from -1. Each station then gets frames 0 to 299, and the
        // next call moves on.
        if (_station < 0 || _frame >= FramesPerStation)
        {
            // Lets go of both pointers so that a hold cannot carry over into the next station.
            Release();
            _station++;
            _frame = 0;
            if (_station >= director.stations.Length)
            {
                Done = true;
                _quitIn = 60;
                return;
            }
            director.Show(_station);
            Visited.Add(director.stations[_station].key);
        }
        var s = director.stations[_station];
        Drive(s, director.cam, _frame++, w, h);
    }

    private void Release()
    {
        _input.PointerUp(0);
        _input.PointerUp(1);
    }

    /// <summary>
    /// Maps a station's key and frame number to input. A key without a case gets none and waits out
    /// its frames.
    /// </summary>
    private void Drive(PlaygroundStation s, Camera? cam, int f, int w, int h)
    {
        float cx = w * 0.5f, cy = h * 0.45f;
        switch (s.key)
        {
            case "outline":
                int outlined = s.GetComponentsInChildren<Outlinex>().Select(o => o.OutlineMode).Distinct().Count();
                PlaygroundCounters.Max("outline", "modes shown", outlined);
                break;
            case "beam":
                // Hold to catch and pull a crate in, let go to throw it; twice.
                if (f is 20 or 150) _input.PointerDown(cx, cy);
                if (f is 80 or 210) _input.PointerUp();
                break;
            case "pushpull":
                // Throw and hold, drag about, fling; then catch it again and fling once more.
                if (f is 20 or 140) _input.PointerDown(cx, cy);
                // The offset circles the centre once in about 63 frames; at a width of 1000 it
                // reaches 150 pixels to either side.
                if (f is > 20 and < 70 or > 140 and < 190) _input.MoveTo(cx + MathF.Sin(f * 0.1f) * w * 0.15f, cy + MathF.Cos(f * 0.1f) * h * 0.05f);
                if (f is 70 or 190) _input.PointerUp();
                break;
            case "player":
                if (f == 20) _input.PointerDown(cx, cy, 0);
                if (f == 110) _input.PointerUp(0);
                if (f == 130) _input.PointerDown(cx, cy, 1);
                if (f == 150) _input.PointerUp(1);
                break;
            case "hand":
                if (f == 20) _input.PointerDown(cx, cy);
                // The different sine and cosine rates make a wandering path instead of one
                // repeated ellipse.
                if (f is > 20 and < 200) _input.MoveTo(cx + MathF.Sin(f * 0.05f) * w * 0.3f, cy + MathF.Cos(f * 0.07f) * h * 0.1f);
                if (f == 200) _input.PointerUp();
                break;
            case "solver":
                if (f is 20 or 110 or 200 && cam != null)
                {
                    // Integer division gives 0, 1 and 2 for frames 20, 110 and 200, so the taps
                    // land at x -2.5, 0 and 2.5 and z 5, 6 and 7 from the station.
                    var spot = s.transform.position + new Vector3((f / 90 - 1) * 2.5f, 0f, 5f + f / 90);
                    TapAt(cam, spot);
                }
                break;
            case "pool":
                if (f is 20 or 150) _input.Tap(cx, cy);
                break;
            case "walker":
                if (f is 60 or 200) _input.Tap(cx, cy);
                break;
            case "melee":
                if (f is 20 or 80 or 140 or 200) _input.Tap(cx, cy);
                break;
            case "fan":
                // The weapon fires on the physics step: a press held a few frames is one a step sees.
                if (f is 20 or 60 && cam != null && s.GetComponentInChildren<Buttoner>() is { } button) PressAt(cam, button.transform.position);
                if (f is 24 or 64) _input.PointerUp();
                break;
            case "meshmaker":
                if (f is 20 or 120) _input.Tap(cx, cy);
                break;
            case "destroyer":
                if (f is 20 or 50 or 80) _input.Tap(cx, cy);
                break;
            case "forcer":
                if (f is 20 or 70 or 120 or 170) _input.PointerDown(cx, cy);
                if (f is 24 or 74 or 124 or 174) _input.PointerUp();
                break;
            case "instantiater":
                if (f is 150 or 200) _input.Tap(cx, cy);
                break;
        }
    }

    /// <summary>
    /// Leaves the pointer down; the caller's script must release it on a later frame.
    /// </summary>
    private void PressAt(Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        _input.PointerDown(p.X, p.Y);
    }

    private void TapAt(Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        _input.Tap(p.X, p.Y);
    }
}
