namespace Railshot.Platform.Audio.Music;

/// <summary>Note and chord names as a musician writes them: "C4", "F#3", "Bb5"; "Am7", "Gsus4", "Fmaj7".</summary>
internal static class Notes
{
    /// <summary>The MIDI number of a note name (C4 = 60, A4 = 69), or false.</summary>
    public static bool TryParseNote(string s, out int midi)
    {
        midi = 0;
        if (!TryParseRoot(s, out int pc, out int used) || used >= s.Length) return false;
        var rest = s.AsSpan(used);
        bool negative = rest[0] == '-';
        if (negative) rest = rest[1..];
        if (rest.Length != 1 || rest[0] is < '0' or > '9') return false;
        int octave = (rest[0] - '0') * (negative ? -1 : 1);
        midi = 12 * (octave + 1) + pc;
        return midi is >= 0 and <= 127;
    }

    /// <summary>A chord's root pitch class (C = 0) and its intervals above the root, or false.</summary>
    public static bool TryParseChord(string s, out int root, out int[] intervals)
    {
        intervals = Array.Empty<int>();
        if (!TryParseRoot(s, out root, out int used)) return false;
        var quality = s[used..];
        if (!Qualities.TryGetValue(quality, out var found)) return false;
        intervals = found;
        return true;
    }

    public static float Frequency(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    private static bool TryParseRoot(string s, out int pitchClass, out int used)
    {
        pitchClass = 0;
        used = 0;
        if (s.Length == 0) return false;
        int letter = s[0] switch { 'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1 };
        if (letter < 0) return false;
        used = 1;
        if (s.Length > 1 && s[1] == '#') { letter++; used = 2; }
        else if (s.Length > 1 && s[1] == 'b') { letter--; used = 2; }
        pitchClass = (letter + 12) % 12;
        return true;
    }

    private static readonly Dictionary<string, int[]> Qualities = new(StringComparer.Ordinal)
    {
        [""] = [0, 4, 7],
        ["m"] = [0, 3, 7],
        ["5"] = [0, 7],
        ["dim"] = [0, 3, 6],
        ["aug"] = [0, 4, 8],
        ["sus2"] = [0, 2, 7],
        ["sus4"] = [0, 5, 7],
        ["6"] = [0, 4, 7, 9],
        ["m6"] = [0, 3, 7, 9],
        ["7"] = [0, 4, 7, 10],
        ["maj7"] = [0, 4, 7, 11],
        ["m7"] = [0, 3, 7, 10],
        ["m7b5"] = [0, 3, 6, 10],
        ["dim7"] = [0, 3, 6, 9],
        ["7sus4"] = [0, 5, 7, 10],
        ["add9"] = [0, 4, 7, 14],
        ["madd9"] = [0, 3, 7, 14],
        ["9"] = [0, 4, 7, 10, 14],
        ["maj9"] = [0, 4, 7, 11, 14],
        ["m9"] = [0, 3, 7, 10, 14],
    };

    /// <summary>The chord qualities a chord name may end in, for error messages.</summary>
    public static IEnumerable<string> QualityNames => Qualities.Keys.Where(k => k.Length > 0);
}
