/*
 * Turns a press into one blast: it aims, plays the effects, then either starts the pellet system
 * or spawns three copies at the muzzle, as the shotgun flag says. Both ways end in the same count
 * and the same cooldown value.
 */
using Railshot.Platform.Audio;
using Railshot.Platform.Particles;
using Railshot.Platform.Services;

namespace Railshot.Game.Weapons;

/// <summary>One blast per touch: a pellet burst, or three shots from the one muzzle.</summary>
public class ShotGunner : Gun
{
    public bool shotgun = true;
    public AudioClip? shotSFX;
    public ParticleSystem? Pellets;

    public override void Shooting()
    {
        if (!Input.GetMouseButtonDown(0) || !PlayAllowed) return;
        ProjectPointer(30f);
        if (Hand != null) transform.LookAt(Hand);
        anim?.SetTrigger("SingleFire");
        Haptics.Selection();
        shootFX?.Play();
        if (Audiox != null && shotSFX != null) Audiox.PlayOneShot(shotSFX, 0.3f);
        if (shotgun)
        {
            // The pellets hurt through the particle-hit component on their system.
            Pellets?.Play();
        }
        else if (shootPoint != null)
        {
            var at = shootPoint.position;
            var first = Spawn(at, Quaternion.Identity);
            var second = Spawn(at, Quaternion.Identity);
            var third = Spawn(at, Quaternion.Identity);
            // The copies share one position and one target, so they get the same heading; a null
            // from Spawn is skipped.
            if (Hand != null)
                foreach (var shot in new[] { third, second, first })
                    shot?.transform.LookAt(Hand);
        }
        // One per touch in both modes: three spawned copies still add 1.
        ShotsFired++;
        nextFire = fireRate;
    }
}
