namespace Railshot.Game.Playground;

/// <summary>What each playground station has done this run ("beam" → "grabs" → 3), for its panel and the bot's report.</summary>
public static class PlaygroundCounters
{
    private static readonly PerEngine<SortedDictionary<string, SortedDictionary<string, int>>> _counts = new();

    public static SortedDictionary<string, SortedDictionary<string, int>> All
        => _counts.Value ??= new SortedDictionary<string, SortedDictionary<string, int>>(StringComparer.Ordinal);

    public static void Add(string station, string what, int by = 1)
    {
        if (!All.TryGetValue(station, out var counts)) All[station] = counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        counts[what] = counts.GetValueOrDefault(what) + by;
    }

    /// <summary>Keeps the larger of the known and the given value (a high-water mark such as balls in the pool).</summary>
    public static void Max(string station, string what, int value)
    {
        if (!All.TryGetValue(station, out var counts)) All[station] = counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        counts[what] = Math.Max(counts.GetValueOrDefault(what), value);
    }

    public static int Get(string station, string what)
        => All.TryGetValue(station, out var counts) ? counts.GetValueOrDefault(what) : 0;
}
