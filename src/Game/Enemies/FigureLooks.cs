namespace Railshot.Game.Enemies;

/// <summary>
/// A level's wardrobe: the looks its enemies wear, handed out in turn to each enemy that comes to life
/// (bosses from their own list), or by name to an enemy that asks for one.
/// </summary>
public sealed class FigureLooks : Behaviour
{
    public List<FigureLookData> looks = new();
    public List<FigureLookData> bossLooks = new();

    private int _nextLook;
    private int _nextBoss;

    /// <summary>The looks whose wearers have come to life in this level.</summary>
    public SortedSet<string> TookPart { get; } = new(StringComparer.Ordinal);

    /// <summary>The scene's wardrobe, or null when the level keeps the figure's own look.</summary>
    public static FigureLooks? Find() => FindObjectOfType<FigureLooks>(includeInactive: true);

    /// <summary>The look named, else the next of the list in turn; null when there is none to give.</summary>
    public FigureLookData? Give(string name, bool boss)
    {
        if (name.Length > 0) return Named(name);
        var list = boss && bossLooks.Count > 0 ? bossLooks : looks;
        if (list.Count == 0) return null;
        ref int next = ref boss && bossLooks.Count > 0 ? ref _nextBoss : ref _nextLook;
        var look = list[next % list.Count];
        next++;
        return look;
    }

    public FigureLookData? Named(string name)
    {
        foreach (var l in looks) if (l.name == name) return l;
        foreach (var l in bossLooks) if (l.name == name) return l;
        return null;
    }
}
