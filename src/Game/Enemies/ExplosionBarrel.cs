/*
 * Sets off one blast through Explode, reached from a bullet or grenade collision, a bullet trigger
 * or a call to Explder. The blast is the sphere collider: Explode enables it, and OnTriggerEnter
 * zeroes the health of the body parts it meets. The exploded flag makes the sequence, and its
 * count in the run statistics, happen once.
 */
using Railshot.Game.Weapons;
using Railshot.Platform.Audio;
using Railshot.Platform.Particles;
using Railshot.Platform.Rendering;

namespace Railshot.Game.Enemies;

/// <summary>An explosive barrel: goes off once when shot, and zeroes every body part in its blast.</summary>
public sealed class ExplosionBarrel : Behaviour
{
    public ParticleSystem? explosionVFX;
    public SphereCollider? explosionCollider;
    public AudioClip? explosionSFX;
    public AudioSource? Audiox;
    public bool exploded;

    protected override void Awake()
    {
        explosionCollider = GetComponent<SphereCollider>();
        Audiox = FindObjectOfType<AudioSource>();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var o = collision.gameObject;
        if (o.CompareTag("Bullet") || o.GetComponent<Grenade>() != null) Explode();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Bullet") && !exploded)
        {
            Log.Info("ff");
            Explode();
        }
        // Only colliders tagged Head that carry a MeshSplit lose their health.
        if (other.CompareTag("Head"))
        {
            var split = other.GetComponent<MeshSplit>();
            if (split != null) split.health = 0f;
        }
    }

    public void Explder()
    {
        if (exploded) return;
        Log.Info("ffddsf");
        Explode();
    }

    private void Explode()
    {
        if (exploded) return;
        var r = GetComponent<MeshRenderer>();
        if (r != null) r.enabled = false;
        var body = GetComponent<Collider>();
        // The collider found can be the blast sphere itself, which is left out here because it is
        // enabled below.
        if (body != null && body != explosionCollider) body.enabled = false;
        explosionVFX?.Play();
        if (Audiox != null && explosionSFX != null) Audiox.PlayOneShot(explosionSFX, 0.3f);
        if (explosionCollider != null) explosionCollider.enabled = true;
        // The hidden barrel stays for 1 s so that the enabled sphere has time to report the
        // colliders it touches.
        Destroy(gameObject, 1f);
        exploded = true;
        Flow.RunStats.Current.HazardWentOff(HazardKinds.Barrel);
    }
}
