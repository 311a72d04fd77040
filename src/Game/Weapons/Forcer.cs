using System.Globalization;

namespace Railshot.Game.Weapons;

/// <summary>
/// A two-handed thrower: where the finger lands picks the throwing hand, the throw animation releases
/// the projectile (<see cref="Throw"/>) and re-arms at its end (<see cref="Reset"/>).
/// </summary>
public class Forcer : Gun
{
    public bool canThrow = true;
    public new bool Killed;

    protected override ref bool ContactFlag => ref Killed;

    // Every physics step: the thrower never counts down, its throw animation paces it.
    public override void Shooting()
    {
        float x = Input.mousePosition.X;
        Log.Info(x.ToString(CultureInfo.InvariantCulture));
        if (gameManager == null) return;
        anim?.SetBool("isRunning", gameManager.isMoving);
        bool armed = Input.GetMouseButtonDown(0) && !gameManager.isMoving && canThrow && !gameManager.levelFinish;
        if (!armed || anim == null) return;
        // The left hand takes the whole screen (5000, not 500), so from idle a right-side touch fires
        // both triggers and the animator settles which throw plays.
        if (x <= 5000f && !anim.GetCurrentAnimatorStateInfo(0).IsName("RightThrow")) anim.SetTrigger("LeftThrow");
        if (x >= 500f && !anim.GetCurrentAnimatorStateInfo(0).IsName("LeftThrow")) anim.SetTrigger("RightThrow");
    }

    /// <summary>Animation event: the projectile leaves the throwing hand.</summary>
    public void Throw()
    {
        canThrow = false;
        ProjectPointer(30f);
        if (shootPoint != null && Spawn(shootPoint.position, shootPoint.rotation) != null) ShotsFired++;
    }

    /// <summary>Animation event at the end of a throw: ready for the next.</summary>
    public void Reset() => canThrow = true;

    protected override void OnTriggerEnter(Collider other) => EnemyContactAlways(other, ref Killed);
}
