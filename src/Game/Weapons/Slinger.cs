using Railshot.Platform.Audio;

namespace Railshot.Game.Weapons;

/// <summary>A sling: a touch swings it, and the swing's animation lets the stone go (<see cref="Throw"/>).</summary>
public class Slinger : Gun
{
    public bool canThrow = true;
    public AudioClip? shotSFX;
    public new bool Killed;

    protected override ref bool ContactFlag => ref Killed;

    public override void Shooting()
    {
        if (!Input.GetMouseButtonDown(0) || gameManager == null) return;
        if (gameManager.isMoving || !canThrow || gameManager.levelFinish || !gameManager.canPlay) return;
        anim?.SetTrigger("Shoot");
        if (Audiox != null && shotSFX != null) Audiox.PlayOneShot(shotSFX, 0.2f);
    }

    /// <summary>Animation event: the stone leaves the sling.</summary>
    public void Throw()
    {
        ProjectPointer(30f);
        if (shootPoint != null && Spawn(shootPoint.position, Quaternion.Identity) != null) ShotsFired++;
        nextFire = fireRate;
    }

    protected override void OnTriggerEnter(Collider other) => EnemyContact(other, ref Killed);
}
