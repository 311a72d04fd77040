using Railshot.Game.Enemies;
using Railshot.Platform.Particles;

namespace Railshot.Game.Weapons;

/// <summary>A stream of shots, one every physics step while the finger stays down; the weapon itself throws them.</summary>
public class Minigun : Gun
{
    public ParticleSystem? bullets;
    public bool sfxer;

    /// <summary>The depth the stream's aim point is projected to.</summary>
    public const float AimDepth = 15f;

    /// <summary>Seconds of unbroken stream that the gallery charges as one more shot.</summary>
    public const float GalleryShotEvery = 0.5f;

    /// <summary>Stream time since the last gallery charge; below zero while the finger is up.</summary>
    private float _sinceCharge = -1f;

    // The stream never counts down, so it mirrors no cooldown to the final round: the hold itself is charged.
    protected override void Update() { }

    public override void Shooting()
    {
        if (Input.GetMouseButton(0) && PlayAllowed)
        {
            ProjectPointer(AimDepth);
            ChargeGallery();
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
        _sinceCharge = -1f;
        anim?.SetBool("isShooting", false);
        bullets?.Stop();
        Audiox?.Stop();
        sfxer = false;
    }

    /// <summary>
    /// A held stream would never be charged in the gallery, so a round could run forever: the press is one
    /// shot, and every further half second of stream one more.
    /// </summary>
    private void ChargeGallery()
    {
        if (FinalRound.Instance is not { finalStart: true } round) return;
        if (_sinceCharge < 0f || _sinceCharge >= GalleryShotEvery)
        {
            round.shooted = true;
            _sinceCharge = 0f;
        }
        _sinceCharge += Time.fixedDeltaTime;
    }
}
