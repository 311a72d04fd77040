namespace Railshot.Platform.Content;

/// <summary>Suggestions for a mistyped name: the closest known names by edit distance.</summary>
internal static class NearNames
{
    /// <summary>" (did you mean 'x'?)" or an empty string when nothing is close.</summary>
    public static string Hint(string wrong, IEnumerable<string> known)
    {
        var best = Closest(wrong, known).Take(3).ToList();
        return best.Count switch
        {
            0 => "",
            1 => $" (did you mean '{best[0]}'?)",
            _ => $" (did you mean {string.Join(", ", best.Select(b => $"'{b}'"))}?)",
        };
    }

    public static IEnumerable<string> Closest(string wrong, IEnumerable<string> known)
    {
        int limit = Math.Max(1, Math.Min(3, wrong.Length / 3));
        return known.Distinct()
            .Select(k => (Name: k, Cost: string.Equals(k, wrong, StringComparison.OrdinalIgnoreCase) ? 0 : Distance(wrong, k)))
            .Where(x => x.Cost <= limit)
            .OrderBy(x => x.Cost).ThenBy(x => x.Name, StringComparer.Ordinal)
            .Select(x => x.Name);
    }

    private static int Distance(string a, string b)
    {
        if (Math.Abs(a.Length - b.Length) > 3) return int.MaxValue;
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]) ? 0 : 1;
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + cost);
            }
            (prev, cur) = (cur, prev);
        }
        return prev[b.Length];
    }
}
