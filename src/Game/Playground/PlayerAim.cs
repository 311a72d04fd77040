using Railshot.Game.Weapons;

namespace Railshot.Game.Playground;

/// <summary>The shots of a <see cref="Player"/> launch themselves at the weapon's aim point: keep it on the player's pointer point.</summary>
public sealed class PlayerAim : Behaviour
{
    public Player? player;
    public Gun? gun;

    protected override void Update()
    {
        if (player == null || gun == null || gun.Hand == null) return;
        gun.Hand.position = player.Hand;
    }

    protected override void LateUpdate()
    {
        if (player == null) return;
        PlaygroundCounters.Max(player.pushPull ? "pushpull" : "player", player.pushPull ? "throws" : "shots", player.Fired);
        PlaygroundCounters.Max(player.pushPull ? "pushpull" : "player", "spawned", player.Spawned);
        if (player.pushPull) PlaygroundCounters.Max("pushpull", "flings", player.Flings);
    }
}
