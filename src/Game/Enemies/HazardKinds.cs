using Railshot.Game.Flow;

namespace Railshot.Game.Enemies;

/// <summary>The names the run report gives the hazards it counts, and what kind an object is.</summary>
public static class HazardKinds
{
    public const string Barrel = "explosive barrel";
    public const string Snake = "snake obstacle";
    public const string FanVolume = "fan volume";
    public const string KillingVolume = "killing volume";

    /// <summary>The trap kinds go by their trap object's exact name.</summary>
    public static readonly string[] Traps = { "Wind", "Water", "Floor Fan", "Ball Trap" };

    public static string OfObstacle(string name) => name switch
    {
        "Snake" => Snake,
        "Fan" => FanVolume,
        _ => KillingVolume,
    };

    /// <summary>Every hazard of the loaded level by kind, each at 0: the report then shows what a level holds, set off or not.</summary>
    public static void CountPresent(RunStats stats)
    {
        var buttons = EngineObject.FindObjectsOfType<Buttoner>();
        foreach (var _ in EngineObject.FindObjectsOfType<ExplosionBarrel>()) stats.HazardPresent(Barrel);
        foreach (var b in buttons)
            if (b.obstacle != null && Traps.Contains(b.obstacle.name)) stats.HazardPresent(b.obstacle.name);
        foreach (var o in EngineObject.FindObjectsOfType<ObstacleCollider>())
            if (!o.IsTrapVolume) stats.HazardPresent(OfObstacle(o.name));
    }
}
