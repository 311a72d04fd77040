using System.Globalization;
using System.Text;

namespace Railshot.Platform.Input;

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

    internal IInputSource Inner { get; }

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
