using Railshot.Platform.Particles;

namespace Railshot.Game.Weapons;

/// <summary>A stream of shots, one every physics step while the finger stays down; the weapon itself throws them.</summary>
public class Minigun : Gun
{
    public ParticleSystem? bullets;
    public bool sfxer;

    // The stream never counts down, so the final round is left alone.
    protected override void Update() { }

    public override void Shooting()
    {
        if (Input.GetMouseButton(0) && PlayAllowed)
        {
            ProjectPointer(15f);
            if (Hand != null) transform.LookAt(Hand);
            anim?.SetBool("isShooting", true);
            if (shootPoint != null && Spawn(shootPoint.position, Quaternion.Identity) is { } shot)
            {
                ShotsFired++;
                LaunchFromWeapon(shot, bulletSpeed);
            }
            if (!sfxer)
            {
                Audiox?.Play();
                // The stream starts with the sound: nothing in the scene reaches it to start it, and without it the
                // stream's own hits never land.
                bullets?.Play();
                sfxer = true;
            }
            return;
        }
        anim?.SetBool("isShooting", false);
        bullets?.Stop();
        Audiox?.Stop();
        sfxer = false;
    }
}
