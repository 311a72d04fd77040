/*
 * Launches a grenade and explodes it on a timer. Awake looks up the gun and body that Start hands
 * to SelfLaunch, and Start then runs the Grenader coroutine, which waits explodeIN seconds before
 * it sets off the effect, the sound and the blast collider. No collision is handled here, so a hit
 * neither hastens nor stops the explosion.
 */
using System.Collections;
using Railshot.Platform.Audio;
using Railshot.Platform.Particles;
using Railshot.Platform.Rendering;

namespace Railshot.Game.Weapons;

/// <summary>Launched like a bullet; explodes on its timer, whatever it hits.</summary>
public sealed class Grenade : Behaviour
{
    public float speed = 30f;
    public AudioClip? explosionSFX;
    public ParticleSystem? explosionVFX;
    public float explodeIN = 1.3f;
    public bool canRotate;
    public float rotationSpeed = 50f;
    public Gun? gun;
    public Rigidbody? rb;
    public AudioSource? Audiox;
    public bool soundPlayed;
    public bool exploded;
    public SphereCollider? explosionCollider;

    protected override void Awake()
    {
        Audiox = GetComponent<AudioSource>();
        rb = GetComponent<Rigidbody>();
        gun = FindObjectOfType<Gun>();
    }

    protected override void Start()
    {
        SelfLaunch.Apply(rb, gun, transform);
        StartCoroutine(Grenader());
    }

    protected override void Update()
    {
        if (canRotate) transform.Rotate(0f, rotationSpeed, 0f);
    }

    public IEnumerator Grenader()
    {
        yield return new WaitForSeconds(explodeIN);
        if (explosionVFX != null)
        {
            // Unparented, the effect keeps its world position and is not cut short when the
            // grenade is destroyed.
            explosionVFX.transform.SetParent(null, true);
            explosionVFX.Play();
        }
        if (Audiox != null && explosionSFX != null) Audiox.PlayOneShot(explosionSFX, 0.15f);
        if (explosionCollider != null) explosionCollider.enabled = true;
        var r = GetComponent<MeshRenderer>();
        if (r != null) r.enabled = false;
        // The hidden grenade keeps its collider and audio source for 0.4 s; with the default
        // explodeIN it is gone about 1.7 s after Start.
        Destroy(gameObject, 0.4f);
    }
}
