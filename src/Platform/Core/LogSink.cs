namespace Railshot.Platform.Core;

/// <summary>Where an engine's log lines go: an optional writer and an optional in-memory capture.</summary>
public sealed class LogSink
{
    private readonly List<string>? _captured;

    internal LogSink(TextWriter? output, bool capture)
    {
        Output = output;
        if (capture) _captured = new List<string>();
    }

    internal TextWriter? Output { get; set; }

    public IReadOnlyList<string> Lines => _captured ?? (IReadOnlyList<string>)Array.Empty<string>();

    internal int Count { get; private set; }

    public void Write(string message)
    {
        // Keep "one message, one line" even when a message carries newlines.
        if (message.Contains('\n')) message = message.Replace("\r", "").Replace('\n', ' ');
        Count++;
        _captured?.Add(message);
        Output?.WriteLine(message);
    }
}
