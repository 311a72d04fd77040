namespace Railshot.Game.Weapons;

/// <summary>An axe thrower: the axe in the hand hides while a thrown one is out and comes back when the throw ends.</summary>
public class Hands : Gun
{
    public bool canThrow = true;
    public GameObject? staticAxe;
    public new bool Killed;

    protected override ref bool ContactFlag => ref Killed;

    // The throw animation paces it; nothing for the final round to mirror.
    protected override void Update() { }

    public override void Shooting()
    {
        if (gameManager == null) return;
        anim?.SetBool("isRunning", gameManager.isMoving);
        if (!Input.GetMouseButtonDown(0) || gameManager.isMoving || !canThrow || gameManager.levelFinish || !gameManager.canPlay) return;
        anim?.SetTrigger("Throw");
    }

    /// <summary>Animation event: the axe leaves the hand.</summary>
    public void Throw()
    {
        canThrow = false;
        if (staticAxe != null) staticAxe.SetActive(false);
        ProjectPointer(30f);
        if (shootPoint == null) return;
        var rotation = staticAxe != null ? staticAxe.transform.rotation : shootPoint.rotation;
        var axe = Spawn(shootPoint.position, rotation);
        if (axe == null) return;
        ShotsFired++;
        axe.transform.SetParent(bulletParent, true);
    }

    /// <summary>Animation event at the end of a throw: the hand holds a fresh axe.</summary>
    public void Reset()
    {
        canThrow = true;
        if (staticAxe != null) staticAxe.SetActive(true);
    }

    /// <summary>
    /// A thrower put away mid-throw (the reward launcher takes the hand) never sees its Reset event; it comes
    /// back with an axe in the hand, ready to throw.
    /// </summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        Reset();
    }

    protected override void OnTriggerEnter(Collider other) => EnemyContactAlways(other, ref Killed);
}
