/*
 * Turns a shot, or a call to Buttonxxx, into one trap's effect. The two hit handlers and that
 * public call all end in Press, which colours the button and then picks the effect by the obstacle
 * object's name, so renaming that object changes or disables the trap. Fans and water are switched
 * on through flags on Obstacler, while Arm enables the box collider on obstacleCollider a moment
 * later.
 */
using System.Collections;
using Railshot.Game.Weapons;
using Railshot.Platform.Rendering;

namespace Railshot.Game.Enemies;

/// <summary>A shootable button that arms its trap (by the trap object's name).</summary>
public sealed class Buttoner : Behaviour
{
    public GameObject? obstacleCollider;
    public GameObject? obstacle;
    public GameObject? button;

    private bool _wentOff;

    /// <summary>The button has been pressed and its trap set off.</summary>
    internal bool WentOff => _wentOff;

    private static bool IsShot(GameObject o) => o.CompareTag("Bullet") || o.GetComponent<Grenade>() != null;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (IsShot(collision.gameObject)) Press(byCollision: true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsShot(other.gameObject)) Press(byCollision: false);
    }

    public void Buttonxxx() => Press(byCollision: false);

    private void Press(bool byCollision)
    {
        var r = button?.GetComponent<MeshRenderer>();
        if (r != null) r.material.color = new Color(0f, 1f, 0f, 1f);
        if (obstacle == null) return;
        // The flag guards only the count in the run statistics. The effects below run again on
        // every press, so a Floor Fan first set off by a trigger can still have its fan started by
        // a later direct hit.
        if (!_wentOff && HazardKinds.Traps.Contains(obstacle.name))
        {
            _wentOff = true;
            Flow.RunStats.Current.HazardWentOff(obstacle.name);
        }
        var visual = obstacle.GetComponent<Obstacler>();
        switch (obstacle.name)
        {
            case "Wind":
                if (visual != null) visual.fanActive = true;
                StartCoroutine(Arm());
                break;
            case "Water":
                if (visual != null) visual.waterActive = true;
                StartCoroutine(Arm());
                break;
            case "Floor Fan":
                // Only a direct hit spins the fan; a trigger press or a particle only starts the water.
                if (visual != null)
                {
                    visual.waterActive = true;
                    if (byCollision) visual.fanActive = true;
                }
                StartCoroutine(Arm());
                break;
            case "Ball Trap":
                var body = obstacleCollider?.GetComponent<Rigidbody>();
                // A kinematic body ignores gravity and forces; clearing the flag hands it to
                // physics, with no wait for Arm.
                if (body != null) body.isKinematic = false;
                break;
        }
    }

    private IEnumerator Arm()
    {
        // The collider follows the visuals by 0.15 s. Repeated presses start further waits, which
        // only enable it again.
        yield return new WaitForSeconds(0.15f);
        var box = obstacleCollider?.GetComponent<BoxCollider>();
        if (box != null) box.enabled = true;
    }
}
