using Railshot.Game.Enemies;
using Railshot.Platform.UI;

namespace Railshot.Game.Flow;

public sealed partial class GameManager
{
    /// <summary>The ride to the finish: the last stage a reload can come back to (the gallery is played again from there).</summary>
    public const int LastResumableStage = 3;

    /// <summary>
    /// The stage a reload of this level comes back to: -1 while the start screen is up; the fight under way (won,
    /// lost or on); the ride to the finish once the enemy stages are over.
    /// </summary>
    public int ResumableStage => !canPlay ? -1 : Math.Min(level, LastResumableStage);

    /// <summary>
    /// Brings a level that has just loaded to <paramref name="stage"/> as if the stages before had been cleared:
    /// play started as the start button starts it, the earlier groups and their hostages gone, the camera at the
    /// stage's stop (stage 3 rides on from the last stop). Call it after the level's first frame. A stage below 0
    /// leaves the start screen up.
    /// </summary>
    public void ResumeAt(int stage)
    {
        if (stage < 0) return;
        stage = Math.Min(stage, LastResumableStage);
        var start = GameObject.Find("StartButton")?.GetComponent<Button>();
        if (start != null && start.gameObject.activeInHierarchy) start.onClick.Invoke();
        canPlay = true;
        if (stage == 0) return;

        for (int g = 0; g < Math.Min(stage, levelEnemies.Length); g++)
        {
            if (levelEnemies[g] == null) continue;
            var group = levelEnemies[g].transform;
            for (int i = 0; i < group.childCount; i++) Destroy(group.GetChild(i).gameObject);
        }
        foreach (var hostage in FindObjectsOfType<Hostage>(includeInactive: true))
            if (hostage.stage < stage) Destroy(hostage.gameObject);
        // The earlier stages' first frames have been: their groups are not woken or framed again.
        called = true;
        enemyCount1x = 0;
        hc1 = 1;
        if (stage >= 2)
        {
            called1 = true;
            enemyCount2x = 0;
            hc2 = 1;
        }
        if (stage >= 3)
        {
            called2 = true;
            enemyCount3x = 0;
            hc3 = 1;
        }
        level = stage;
        enemiesKilled = 0;
        enemiesCount = GroupChildCount(stage);
        if (Dolly is { } dolly) dolly.PathPosition = PathLocation(Math.Min(stage, 2));
    }
}
