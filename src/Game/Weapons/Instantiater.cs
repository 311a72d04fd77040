/*
 * Fires copies of a projectile from the physics step, using nextFire as a countdown that starts
 * below zero, so the first step already fires.
 */
using Railshot.Platform.Animation;

namespace Railshot.Game.Weapons;

/// <summary>A launcher that fires by itself at a fixed cadence, whatever the level is doing (scenery and show pieces).</summary>
public class Instantiater : Behaviour
{
    public GameObject? projectile;
    public Transform? shootPoint;
    public Transform? weaponHolder;
    public float speed = 200f;
    public float fireRate = 0.15f;
    public float nextFire = -1f;
    public Animator? anim;

    protected override void Start() => anim = GetComponent<Animator>();

    protected override void FixedUpdate()
    {
        anim?.SetBool("sad", true);
        if (nextFire > 0f)
        {
            nextFire -= Time.fixedDeltaTime;
            return;
        }
        // The holder's pose is copied only on firing steps, before the shot, because the push
        // below follows this object's forward direction.
        if (weaponHolder != null)
        {
            transform.position = weaponHolder.position;
            transform.rotation = weaponHolder.rotation;
        }
        if (projectile != null && shootPoint != null)
        {
            var shot = Instantiate(projectile, shootPoint.position, Quaternion.Identity);
            shot.GetComponent<Rigidbody>()?.AddForce(transform.forward * speed * Time.fixedDeltaTime, ForceMode.Impulse);
        }
        // The countdown restarts even if nothing was spawned. With 0.15 and a 0.02 s step, eight
        // steps count down to -0.01 and the ninth fires.
        nextFire = fireRate;
    }
}
