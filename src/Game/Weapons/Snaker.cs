/*
 * Found components and a launch impulse set the projectile flying; a contact then makes it
 * kinematic, parents it to what it met and starts the delayed explosion. A solid hit on a "Head"
 * also damages and removes the part, while a trigger contact only sticks.
 */
using System.Collections;
using Railshot.Game.Enemies;
using Railshot.Platform.Audio;
using Railshot.Platform.Particles;
using Railshot.Platform.Rendering;

namespace Railshot.Game.Weapons;

/// <summary>Launched like a bullet; sticks to what it hits, knocks off the part it strikes, then explodes.</summary>
public sealed class Snaker : Behaviour
{
    public ParticleSystem? exploVFX;
    public SphereCollider? exploCollider;
    public float explodeAfter = 1.5f;
    public AudioClip? Hit;
    public bool canStick = true;
    public Rigidbody? rb;
    public Gun? gun;
    public MeshRenderer? mesh;
    public AudioSource? Audiox;
    public bool soundhit;
    public bool multiColor;

    protected override void Awake()
    {
        Audiox = GetComponent<AudioSource>();
        rb = GetComponent<Rigidbody>();
        gun = FindObjectOfType<Gun>();
    }

    protected override void Start()
    {
        if (multiColor && mesh != null) mesh.material.color = Color.FromHsv(Random.Range(0f, 1f), 1f, Random.Range(0.5f, 1f));
        // Counted from the start, not from the hit: with 1.5 it is gone after 2.5 s, so one that
        // sticks at 0.4 s explodes at 1.9 s and stays 0.6 s more.
        Destroy(gameObject, explodeAfter + 1f);
        // Relies on Awake having found the body and the gun; if either is null there is no
        // impulse.
        SelfLaunch.Apply(rb, gun, transform);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!canStick) return;
        var o = collision.gameObject;
        if (o.CompareTag("Head") || o.CompareTag("Balls"))
        {
            // Prefers the rigid body's transform, which may sit above the collider that was
            // struck.
            Stick(collision.rigidbody != null ? collision.rigidbody.transform : o.transform);
        }
        if (o.CompareTag("Head"))
        {
            var split = o.GetComponent<MeshSplit>();
            if (split != null)
            {
                split.health -= 1f;
                var c = split.bodyPart?.GetComponent<Collider>();
                if (c != null) c.enabled = true;
                // Knocked off through the body's own destruction: destroying the object alone would count no kill
                // for a torso or a head, and the stage could never end.
                split.KnockOff();
            }
            Destroy(o);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (canStick) Stick(other.transform);
    }

    private void Stick(Transform to)
    {
        // Physics must stop moving it, or it would drift from the parent it is about to follow.
        if (rb != null) rb.isKinematic = true;
        transform.SetParent(to, true);
        StartCoroutine(SnakeExplosion());
    }

    public IEnumerator SnakeExplosion()
    {
        yield return new WaitForSeconds(explodeAfter);
        if (exploVFX != null)
        {
            // Detached so the effect can play on after this object is destroyed.
            exploVFX.transform.SetParent(null, true);
            exploVFX.Play();
        }
        // Each sticking contact starts its own coroutine; the flag keeps the sound to one.
        if (!soundhit)
        {
            if (Audiox != null && Hit != null) Audiox.PlayOneShot(Hit, 0.3f);
            soundhit = true;
        }
        // Tagged before the collider is switched on, so whatever the blast touches already sees a
        // "Bullet".
        gameObject.tag = "Bullet";
        if (exploCollider != null) exploCollider.enabled = true;
    }
}
