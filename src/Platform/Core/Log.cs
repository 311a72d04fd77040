namespace Railshot.Platform.Core;

/// <summary>The game's log: one level, one plain line per message.</summary>
public static class Log
{
    public static void Info(object? message)
    {
        var text = message?.ToString() ?? "Null";
        var engine = Engine.CurrentOrNull;
        if (engine is null) Console.Out.WriteLine(text);
        else engine.Logger.Write(text);
    }
}

/// <summary>Where an engine's log lines go: an optional writer and an optional in-memory capture.</summary>
public sealed class LogSink
{
    private readonly List<string>? _captured;

    public LogSink(TextWriter? output, bool capture)
    {
        Output = output;
        if (capture) _captured = new List<string>();
    }

    public TextWriter? Output { get; set; }

    public IReadOnlyList<string> Lines => _captured ?? (IReadOnlyList<string>)Array.Empty<string>();

    public int Count { get; private set; }

    public void Write(string message)
    {
        // Keep "one message, one line" even when a message carries newlines.
        if (message.Contains('\n')) message = message.Replace("\r", "").Replace('\n', ' ');
        Count++;
        _captured?.Add(message);
        Output?.WriteLine(message);
    }

    public void Clear() => _captured?.Clear();
}
