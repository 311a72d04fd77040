using System.Diagnostics;
using Railshot.Platform.Input;

namespace Railshot.App.Bench;

/// <summary>Wraps the bot's input so its own time and allocations can be taken out of the game's figures.</summary>
internal sealed class MeteredInput(IInputSource inner) : IInputSource
{
    /// <summary>Time and bytes spent in the bot during the last sample.</summary>
    public double LastMs { get; private set; }

    public long LastBytes { get; private set; }

    public void Sample(InputFrame frame, int screenWidth, int screenHeight)
    {
        long a = GC.GetAllocatedBytesForCurrentThread();
        long t = Stopwatch.GetTimestamp();
        inner.Sample(frame, screenWidth, screenHeight);
        LastMs = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        LastBytes = GC.GetAllocatedBytesForCurrentThread() - a;
    }
}
