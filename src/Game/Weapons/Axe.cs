namespace Railshot.Game.Weapons;

/// <summary>A thrown axe: a projectile that always spins at its own speed.</summary>
public sealed class Axe : Bullets
{
    public new float rotationSpeed = 50f;

    protected override void Update() => transform.Rotate(0f, rotationSpeed, 0f);
}
