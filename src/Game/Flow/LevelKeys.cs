using System.Globalization;
using Railshot.Platform.Storage;

namespace Railshot.Game.Flow;

/// <summary>How the level keys move between levels.</summary>
public static class LevelKeys
{
    /// <summary>
    /// The forward step of the level flow (<c>NextLevel</c>, <c>NextLevelWithoutAd</c>): scene 2 is followed by 4,
    /// so scene 3 is never played in order. Returns the new "Levelx".
    /// </summary>
    public static int Forward(IPrefsStore s) => Step(s, skipThree: true);

    /// <summary>The save-only forward step of the in-game interface (<c>LevelSaver</c>): always x + 1.</summary>
    public static int SaveOnlyForward(IPrefsStore s) => Step(s, skipThree: false);

    private static int Step(IPrefsStore s, bool skipThree)
    {
        int x = Levelx(s);
        int next = Add(x, skipThree && x == 2 ? 2 : 1);
        int p = s.GetInt(SaveKeys.Progress);
        // One change: a crash part-way must not leave a level counted without its path stop, or the reverse.
        s.SetInts(
            (SaveKeys.Levelx, next),
            (SaveKeys.Levelc, next),
            (SaveKeys.Level, Add(s.GetInt(SaveKeys.Level), 1)),
            (SaveKeys.Progress, p <= 4 ? p + 1 : 1));
        return next;
    }

    /// <summary>The backward step (<c>PreviousLevel</c>): "Levelx" stays as it is.</summary>
    public static void Backward(IPrefsStore s)
    {
        int p = s.GetInt(SaveKeys.Progress);
        s.SetInts(
            (SaveKeys.Levelc, Add(s.GetInt(SaveKeys.Levelc), -1)),
            (SaveKeys.Level, Add(s.GetInt(SaveKeys.Level), -1)),
            (SaveKeys.Progress, p <= 4 ? p - 1 : 4));
    }

    /// <summary>
    /// "Levelx" as play can leave it: it is created as 1 and only grows, so a stored value below 1 (a damaged
    /// or hand-edited store) is read as 1. An absent key reads 0, as a plain read does.
    /// </summary>
    public static int Levelx(IPrefsStore s)
    {
        int x = s.GetInt(SaveKeys.Levelx);
        return x < 1 && s.HasKey(SaveKeys.Levelx) ? 1 : x;
    }

    /// <summary>
    /// One line naming each stored key that holds a value play never leaves, and the value it is read as;
    /// the store itself is left as it is.
    /// </summary>
    public static void ReportUnsoundKeys(IPrefsStore s)
    {
        if (s.HasKey(SaveKeys.Levelx) && s.GetInt(SaveKeys.Levelx) < 1) Unsound(SaveKeys.Levelx, s.GetInt(SaveKeys.Levelx), 1);
    }

    /// <summary>The line for a stored key whose value play never leaves.</summary>
    public static void Unsound(string key, int stored, int readAs) =>
        Log.Info($"Saved key \"{key}\" holds {stored.ToString(CultureInfo.InvariantCulture)}, which play never leaves; it is read as {readAs.ToString(CultureInfo.InvariantCulture)}.");

    // A step stops at the ends of the 32-bit range instead of wrapping to the other end.
    private static int Add(int value, int step) => (int)Math.Clamp((long)value + step, int.MinValue, int.MaxValue);

    /// <summary>
    /// Writes, in one change, the keys of a player who has just reached level scene <paramref name="scene"/>
    /// from the first run (forward steps; 3 only by the save-only step), so a run started straight in a level
    /// shows that level's number and path stop. Only into a store without any level key; false, writing
    /// nothing, otherwise.
    /// </summary>
    public static bool StartAt(IPrefsStore s, int scene)
    {
        if (scene < 1 || s.HasKey(SaveKeys.Levelx) || s.HasKey(SaveKeys.Levelc) || s.HasKey(SaveKeys.Level)
            || s.HasKey(SaveKeys.Progress) || s.HasKey(SaveKeys.Start)) return false;
        int steps = scene <= 3 ? scene - 1 : scene - 2;
        s.SetInts(
            (SaveKeys.Levelx, scene),
            (SaveKeys.Levelc, scene),
            (SaveKeys.Level, steps + 1),
            (SaveKeys.Progress, steps % 5 + 1),
            (SaveKeys.Start, SaveKeys.FirstRunMarker));
        return true;
    }

    /// <summary>The first-run step of the loading screen: only a "Start" of 0 counts as a first run.</summary>
    public static void FirstRun(IPrefsStore s)
    {
        if (s.GetInt(SaveKeys.Start) != 0) return;
        s.SetInt(SaveKeys.Levelc, 1);
        s.SetInt(SaveKeys.Start, SaveKeys.FirstRunMarker);
    }

    /// <summary>What the loading screen creates when absent: "Level", "Levelx", "Progress" as 1.</summary>
    public static void CreateLoadingDefaults(IPrefsStore s)
    {
        SetIfAbsent(s, SaveKeys.Level);
        SetIfAbsent(s, SaveKeys.Levelx);
        SetIfAbsent(s, SaveKeys.Progress);
    }

    /// <summary>What the level flow creates when absent: "Level", "Levelc", "Progress" as 1.</summary>
    public static void CreateFlowDefaults(IPrefsStore s)
    {
        SetIfAbsent(s, SaveKeys.Level);
        SetIfAbsent(s, SaveKeys.Levelc);
        SetIfAbsent(s, SaveKeys.Progress);
    }

    private static void SetIfAbsent(IPrefsStore s, string key)
    {
        if (!s.HasKey(key)) s.SetInt(key, 1);
    }
}
