namespace Railshot.Game.Weapons;

/// <summary>Where the player's last shot first touched something, and whether that was an enemy: the pointer marks it.</summary>
public static class ShotLanding
{
    public readonly record struct Landing(Vector3 Point, bool OnEnemy, int Number);

    private static readonly PerEngine<Landing?> _last = new();

    /// <summary>The last landing of this run, if a shot has landed yet.</summary>
    public static Landing? Last => _last.Value;

    public static void Report(Vector3 point, bool onEnemy)
        => _last.Value = new Landing(point, onEnemy, (_last.Value?.Number ?? 0) + 1);
}
