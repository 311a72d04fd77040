using System.Globalization;
using System.Text;

namespace Railshot.Platform.Input;

/// <summary>
/// One text line per distinct frame of input: the frame's real seconds (as the bits of the float, so a
/// replay repeats them exactly), the buttons, the pointer, the keys, the scroll and the touches. Runs of
/// equal frames are written once with a count in front ("12*...").
/// </summary>
public static class InputLine
{
    public static string Write(float dt, InputFrame f)
    {
        var b = new StringBuilder(48);
        b.Append(BitConverter.SingleToInt32Bits(dt).ToString("x8", CultureInfo.InvariantCulture)).Append(' ');
        int mask = (f.Buttons[0] ? 1 : 0) | (f.Buttons[1] ? 2 : 0) | (f.Buttons[2] ? 4 : 0);
        b.Append(mask.ToString(CultureInfo.InvariantCulture)).Append(' ');
        b.Append(F(f.PointerPosition.X)).Append(' ').Append(F(f.PointerPosition.Y)).Append(' ');
        if (f.KeysHeld.Count == 0) b.Append('-');
        else b.AppendJoin(',', f.KeysHeld.Select(k => ((int)k).ToString(CultureInfo.InvariantCulture)).Order(StringComparer.Ordinal));
        b.Append(' ').Append(F(f.Scroll)).Append(' ');
        if (f.Touches.Count == 0) b.Append('-');
        else b.AppendJoin(';', f.Touches.Select(t => $"{t.FingerId.ToString(CultureInfo.InvariantCulture)}:{F(t.Position.X)}:{F(t.Position.Y)}"));
        return b.ToString();
    }

    /// <summary>Reads a line back; false when it is not one.</summary>
    public static bool TryRead(string line, out float dt, InputFrame f)
    {
        dt = 0f;
        f.Clear();
        var p = line.Split(' ');
        if (p.Length != 7) return false;
        if (!int.TryParse(p[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int bits)) return false;
        dt = BitConverter.Int32BitsToSingle(bits);
        if (!int.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out int mask) || mask > 7) return false;
        for (int i = 0; i < 3; i++) f.Buttons[i] = (mask & (1 << i)) != 0;
        if (!TryF(p[2], out float x) || !TryF(p[3], out float y) || !TryF(p[5], out float scroll)) return false;
        f.PointerPosition = new Vector2(x, y);
        f.Scroll = scroll;
        if (p[4] != "-")
            foreach (var k in p[4].Split(','))
            {
                if (!int.TryParse(k, NumberStyles.None, CultureInfo.InvariantCulture, out int key) || !Enum.IsDefined((KeyCode)key)) return false;
                f.KeysHeld.Add((KeyCode)key);
            }
        if (p[6] != "-")
            foreach (var t in p[6].Split(';'))
            {
                var q = t.Split(':');
                if (q.Length != 3 || !int.TryParse(q[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) || !TryF(q[1], out float tx) || !TryF(q[2], out float ty)) return false;
                f.Touches.Add(new TouchPoint { FingerId = id, Position = new Vector2(tx, ty) });
            }
        return true;
    }

    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    private static bool TryF(string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}

/// <summary>Passes another source's input on and keeps every frame of it, as lines of <see cref="InputLine"/>.</summary>
public sealed class RecordingInputSource : IInputSource
{
    private readonly Engine _engine;
    private readonly List<(string Line, int Count)> _runs = new();

    public RecordingInputSource(Engine engine, IInputSource inner)
    {
        _engine = engine;
        Inner = inner;
    }

    public IInputSource Inner { get; }

    public int Frames { get; private set; }

    public void Sample(InputFrame frame, int screenWidth, int screenHeight)
    {
        Inner.Sample(frame, screenWidth, screenHeight);
        // The clock has taken this frame's time before input is sampled.
        var line = InputLine.Write(_engine.Clock.unscaledDeltaTime, frame);
        Frames++;
        if (_runs.Count > 0 && _runs[^1].Line == line) _runs[^1] = (line, _runs[^1].Count + 1);
        else _runs.Add((line, 1));
    }

    public IEnumerable<string> Lines()
    {
        foreach (var (line, count) in _runs)
            yield return count == 1 ? line : count.ToString(CultureInfo.InvariantCulture) + "*" + line;
    }
}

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
        Frames = runs.Sum(r => r.Count);
    }

    public IInputSource? Observer { get; }

    public int Frames { get; }

    public int Played { get; private set; }

    public bool Finished => _run >= _runs.Count;

    /// <summary>The real seconds of the next frame to play.</summary>
    public float NextFrameTime => Finished ? 1f / 60f : _runs[_run].Dt;

    /// <summary>Reads the lines of a recording; null with the line number of the first bad one.</summary>
    public static List<(float Dt, InputFrame Frame, int Count)>? Parse(IEnumerable<string> lines, out int badLine)
    {
        var runs = new List<(float, InputFrame, int)>();
        badLine = 0;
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
                    return null;
                }
                line = raw[(star + 1)..];
            }
            var f = new InputFrame();
            if (!InputLine.TryRead(line, out float dt, f))
            {
                badLine = n;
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
        for (int i = 0; i < 3; i++) frame.Buttons[i] = src.Buttons[i];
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
