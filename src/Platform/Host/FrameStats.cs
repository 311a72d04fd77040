using System.Diagnostics;

namespace Railshot.Platform.Host;

/// <summary>Wall-clock cost of each frame, for the run report.</summary>
public sealed class FrameStats
{
    private readonly List<float> _ms = new();
    private readonly Stopwatch _watch = new();

    public int Frames => _ms.Count;

    public int MaxDrawCalls { get; set; }

    internal void Begin() => _watch.Restart();

    internal void End()
    {
        _ms.Add((float)_watch.Elapsed.TotalMilliseconds);
        if (_ms.Count == 1) LaunchToFirstFrameMs = SinceLaunchMs();
    }

    /// <summary>From the process starting to the end of the first frame (its drawing issued), in milliseconds.</summary>
    public double LaunchToFirstFrameMs { get; private set; }

    private static double SinceLaunchMs()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    /// <summary>The given percentile (0..100) of frame cost in milliseconds; 0 with no frames.</summary>
    public float Percentile(float p)
    {
        if (_ms.Count == 0) return 0f;
        var sorted = _ms.ToArray();
        Array.Sort(sorted);
        int i = (int)Math.Clamp(Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[i];
    }

    public float Max => _ms.Count == 0 ? 0f : _ms.Max();
}
