using System.Globalization;
using System.Text;

namespace Railshot.Platform.Input;

/// <summary>
/// Plays recorded frames back in order. An <see cref="Observer"/> (the bot of a recorded bot run) is still
/// asked each frame, so it keeps its records, but what it would press is thrown away.
/// </summary>
public sealed class ReplayInputSource : IInputSource
{
    private readonly List<(float Dt, InputFrame Frame, int Count)> _runs;
    private readonly InputFrame _scratch = new();
    private int _run;
    private int _inRun;

    public ReplayInputSource(List<(float Dt, InputFrame Frame, int Count)> runs, IInputSource? observer)
    {
        _runs = runs;
        Observer = observer;
        Frames = (int)Math.Min(int.MaxValue, runs.Sum(r => (long)r.Count));
    }

    internal IInputSource? Observer { get; }

    internal int Frames { get; }

    internal int Played { get; private set; }

    public bool Finished => _run >= _runs.Count;

    /// <summary>The real seconds of the next frame to play.</summary>
    public float NextFrameTime => Finished ? 1f / 60f : _runs[_run].Dt;

    /// <summary>
    /// Reads the lines of a recording; null with the line number of the first bad one and what is wrong with it.
    /// A frame time must be a finite number of seconds, not below 0 (a window's first frame and the frame it
    /// loses focus on take none), and a line may repeat its frame at most <paramref name="maxCount"/> times.
    /// </summary>
    public static List<(float Dt, InputFrame Frame, int Count)>? Parse(IEnumerable<string> lines, int maxCount, out int badLine, out string problem)
    {
        var runs = new List<(float, InputFrame, int)>();
        badLine = 0;
        problem = "";
        int n = 0;
        foreach (var raw in lines)
        {
            n++;
            if (raw.Length == 0) continue;
            int count = 1;
            var line = raw;
            int star = raw.IndexOf('*');
            if (star > 0)
            {
                if (!int.TryParse(raw.AsSpan(0, star), NumberStyles.None, CultureInfo.InvariantCulture, out count) || count < 1)
                {
                    badLine = n;
                    problem = "is not a frame of input";
                    return null;
                }
                line = raw[(star + 1)..];
            }
            var f = new InputFrame();
            if (!InputLine.TryRead(line, out float dt, f))
            {
                badLine = n;
                problem = "is not a frame of input";
                return null;
            }
            if (!float.IsFinite(dt) || dt < 0f)
            {
                badLine = n;
                problem = $"has the frame time {dt.ToString(CultureInfo.InvariantCulture)}, not a finite number of seconds";
                return null;
            }
            if (count > maxCount)
            {
                badLine = n;
                problem = $"repeats its frame {count.ToString(CultureInfo.InvariantCulture)} times, more than the {maxCount.ToString(CultureInfo.InvariantCulture)} frames of the whole run";
                return null;
            }
            runs.Add((dt, f, count));
        }
        return runs;
    }

    public void Sample(InputFrame frame, int screenWidth, int screenHeight)
    {
        if (Observer is not null)
        {
            _scratch.Clear();
            Observer.Sample(_scratch, screenWidth, screenHeight);
        }
        if (Finished) return;
        var src = _runs[_run].Frame;
        for (int i = 0; i < 3; i++)
        {
            frame.Buttons[i] = src.Buttons[i];
            frame.Clicked[i] = src.Clicked[i];
        }
        frame.PointerPosition = src.PointerPosition;
        frame.Scroll = src.Scroll;
        foreach (var k in src.KeysHeld) frame.KeysHeld.Add(k);
        frame.Touches.AddRange(src.Touches);
        Played++;
        if (++_inRun >= _runs[_run].Count)
        {
            _run++;
            _inRun = 0;
        }
    }
}
