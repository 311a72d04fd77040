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

    /// <summary>Edits (insert, delete, replace, swap two neighbours) from a to b, ignoring case.</summary>
    private static int Distance(string a, string b)
    {
        if (Math.Abs(a.Length - b.Length) > 3) return int.MaxValue;
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (int j = 0; j <= b.Length; j++) d[0, j] = j;
        for (int i = 1; i <= a.Length; i++)
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = Same(a[i - 1], b[j - 1]) ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && Same(a[i - 1], b[j - 2]) && Same(a[i - 2], b[j - 1]))
                    d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
            }
        return d[a.Length, b.Length];
    }

    private static bool Same(char x, char y) => char.ToLowerInvariant(x) == char.ToLowerInvariant(y);
}
