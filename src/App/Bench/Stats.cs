/*
 * Order statistics for the benchmark timings, computed on a sorted copy so the caller's list keeps
 * its order.
 */
namespace Railshot.App.Bench;

internal static class Stats
{
    public static double Median(IReadOnlyList<double> values) => Percentile(values, 0.5);

    /// <summary>The q-quantile (0..1) by nearest rank; 0 for no values.</summary>
    public static double Percentile(IReadOnlyList<double> values, double q)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        // Four values at q = 0.5 give rank 1.5, rounded to 2: the third smallest, with no
        // averaging.
        return sorted[(int)Math.Clamp(Math.Round(q * (sorted.Length - 1)), 0, sorted.Length - 1)];
    }
}
