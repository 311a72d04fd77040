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
        int x = s.GetInt(SaveKeys.Levelx);
        int next = skipThree && x == 2 ? x + 2 : x + 1;
        int p = s.GetInt(SaveKeys.Progress);
        // One change: a crash part-way must not leave a level counted without its path stop, or the reverse.
        s.SetInts(
            (SaveKeys.Levelx, next),
            (SaveKeys.Levelc, next),
            (SaveKeys.Level, s.GetInt(SaveKeys.Level) + 1),
            (SaveKeys.Progress, p <= 4 ? p + 1 : 1));
        return next;
    }

    /// <summary>The backward step (<c>PreviousLevel</c>): "Levelx" stays as it is.</summary>
    public static void Backward(IPrefsStore s)
    {
        int p = s.GetInt(SaveKeys.Progress);
        s.SetInts(
            (SaveKeys.Levelc, s.GetInt(SaveKeys.Levelc) - 1),
            (SaveKeys.Level, s.GetInt(SaveKeys.Level) - 1),
            (SaveKeys.Progress, p <= 4 ? p - 1 : 4));
    }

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
