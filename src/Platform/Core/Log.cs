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
