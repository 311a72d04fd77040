namespace Railshot.Game.Flow;

/// <summary>Which level scene a level change loads.</summary>
public static class LevelChoice
{
    public const int LevelSceneCount = 10;

    /// <summary>
    /// The scene after a forward step: "Levelx" itself up to 10, then a random scene 1-9 with 3 replaced by 4
    /// (so 3 never comes up and 4 comes up twice as often).
    /// </summary>
    public static int AfterForwardStep(int levelx)
    {
        if (levelx <= LevelSceneCount) return levelx;
        int n = Random.Range(1, 10);
        return n == 3 ? 4 : n;
    }

    /// <summary>
    /// The scene the loading screen resumes: 1 without progress, "Levelx" up to 10, else random 1-9 (3 kept).
    /// A "Levelx" below 1, which play never leaves, resumes the first level.
    /// </summary>
    public static int ForLoadingScreen(bool hasProgress, int levelx)
    {
        if (!hasProgress || levelx < 1) return 1;
        return levelx <= LevelSceneCount ? levelx : Random.Range(1, 10);
    }

    /// <summary>
    /// A level scene for a "Levelc" that may be outside 1-10 (after backward steps, or from the eleventh
    /// level on): out-of-range values are mapped the way the forward operations map them, and values
    /// below 1 go back to the first level.
    /// </summary>
    public static int ForLevelc(int levelc) => levelc < 1 ? 1 : AfterForwardStep(levelc);
}
