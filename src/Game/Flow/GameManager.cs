namespace Railshot.Game.Flow;

/// <summary>Runs one level: the five stages, the win and lose sequences, and the moves between levels.</summary>
public sealed partial class GameManager : Behaviour
{
    private static readonly PerEngine<bool> _onLoading = new();

    /// <summary>A level change is under way; cleared by the next scene's interface. Survives scene loads.</summary>
    public static bool OnLoading
    {
        get => _onLoading.Value;
        set => _onLoading.Value = value;
    }

    public GameObject[] levelEnemies = Array.Empty<GameObject>();
    public int enemiesKilled;
    public int enemiesCount;
    public int level;
}
