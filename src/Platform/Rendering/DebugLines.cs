namespace Railshot.Platform.Rendering;

/// <summary>
/// Thin lines drawn in the world for a while, for diagnostics (paths, rays). They last a span of
/// scaled game time and are drawn by every camera that draws lines.
/// </summary>
public sealed class DebugLines : ILineSource
{
    private readonly Engine _engine;
    private readonly List<(LineSegment Line, float Until)> _lines = new();

    private DebugLines(Engine engine)
    {
        _engine = engine;
        RenderRegistry.Of(engine).Lines.Add(this);
    }

    public static DebugLines Of(Engine engine) => engine.Service(static e => new DebugLines(e));

    /// <summary>Draws a line from <paramref name="from"/> to <paramref name="to"/> for <paramref name="duration"/> seconds.</summary>
    public static void Draw(Vector3 from, Vector3 to, Color color, float duration) => Of(Engine.Current).Add(from, to, color, duration);

    internal void Add(Vector3 from, Vector3 to, Color color, float duration)
    {
        Expire();
        _lines.Add((new LineSegment { From = from, To = to, Width = 0.02f, Color = color, Glow = 0f }, _engine.Clock.FrameTime + duration));
    }

    /// <summary>The lines still shown.</summary>
    public IReadOnlyList<LineSegment> Shown
    {
        get
        {
            Expire();
            return _lines.Select(l => l.Line).ToList();
        }
    }

    public bool IsVisible => _lines.Count > 0;

    public void CollectLines(List<LineSegment> into)
    {
        Expire();
        foreach (var (line, _) in _lines) into.Add(line);
    }

    private void Expire()
    {
        float now = _engine.Clock.FrameTime;
        _lines.RemoveAll(l => l.Until < now);
    }
}
