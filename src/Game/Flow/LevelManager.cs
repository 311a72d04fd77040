/*
 * Wipes the stored preferences at scene start when restartProgress is set, and otherwise does
 * nothing by itself. The remaining fields are plain data that this class never reads.
 */
namespace Railshot.Game.Flow;

/// <summary>Per-level settings; the one that acts is the progress wipe switch.</summary>
public sealed class LevelManager : Behaviour
{
    public GameObject[] World1 = Array.Empty<GameObject>();
    public GameObject[] World2 = Array.Empty<GameObject>();
    public GameObject[] World3 = Array.Empty<GameObject>();
    public GameObject[] World4 = Array.Empty<GameObject>();
    public GameObject[] World5 = Array.Empty<GameObject>();
    public GameObject[] World6 = Array.Empty<GameObject>();
    public GameObject[] World7 = Array.Empty<GameObject>();
    public GameObject[] World8 = Array.Empty<GameObject>();
    public int chosenWorld1;
    public int chosenWorld2;
    public int chosenWorld3;
    public int chosenWorld4;
    public int chosenWorld5;
    public int chosenWorld6;
    public int chosenWorld7;
    public int chosenWorld8;
    public bool nextLevel;
    public int levelx;
    public GameManager? _gameManager;
    public int chosenLevel;
    public bool restartProgress;

    protected override void Start()
    {
        // Clears the whole store, so coins go along with the level keys. The flag is not reset
        // here, so each start with it set wipes again.
        if (restartProgress) Prefs.DeleteAll();
    }
}
