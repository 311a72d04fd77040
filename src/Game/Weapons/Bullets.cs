using Railshot.Game.Enemies;
using Railshot.Game.Flow;
using Railshot.Platform.Audio;
using Railshot.Platform.Particles;
using Railshot.Platform.Rendering;
using Railshot.Platform.Services;

namespace Railshot.Game.Weapons;

/// <summary>An ordinary projectile: launches itself at the aim point, spins, expires, and reacts to what it hits.</summary>
public class Bullets : Behaviour
{
    public Transform? ballsParent;
    public Gun? gun;
    public bool isProp;
    public Rigidbody? rb;
    public float damage = 1f;
    public AudioClip? hitSFX;
    /// <summary>Played instead of <see cref="hitSFX"/> when the part struck is a head, or an arm or a leg (when set).</summary>
    public AudioClip? headHitSFX;
    public AudioClip? limbHitSFX;
    public ParticleSystem? hitVFX;
    public float destroyIn = 1.3f;
    public float rotationSpeed = 50f;
    public bool canRotate = true;
    public bool explodable;
    public bool canVFX;
    public bool isRewardRocket;
    public bool autolaunch = true;
    public GameObject? snake;
    public UIManager? _uiManager;
    public AudioSource? Audiox;
    public bool soundPlayed;
    public bool exploded;
    public bool rewarded;
    private bool _landed;

    protected override void Awake()
    {
        _uiManager = GameObject.FindWithTag("UIManager")?.GetComponent<UIManager>();
        if (!isProp) gun = FindObjectOfType<Gun>();
        isProp = CompareTag("Props");
        Audiox = GetComponent<AudioSource>();
    }

    protected override void Start()
    {
        // Props stay in the scene; anything else expires after destroyIn seconds, whether or not
        // it has hit something.
        if (!CompareTag("Props")) Destroy(gameObject, destroyIn);
        rb = GetComponent<Rigidbody>();
        if (!isProp && !isRewardRocket && autolaunch) SelfLaunch.Apply(rb, gun, transform);
    }

    protected override void Update()
    {
        // The tag is read again each frame, so retagging the object shows up in isProp, but the
        // launch was already decided in Start.
        isProp = CompareTag("Props");
        if (canRotate) transform.Rotate(0f, rotationSpeed, 0f);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.gameObject;
        if (!_landed && !isProp)
        {
            _landed = true;
            ShotLanding.Report(collision.point, other.CompareTag("Head") || other.GetComponent<Bomb>() != null || other.GetComponentInParent<FinalBall>() != null);
        }
        if (isRewardRocket && !other.CompareTag("Balls") && !exploded)
        {
            Detach(hitVFX);
            var body = snake?.GetComponent<MeshRenderer>();
            if (body != null) body.enabled = false;
            Destroy(gameObject, 0.4f);
            exploded = true;
            Haptics.Selection();
        }
        if (rb != null) rb.useGravity = true;
        canRotate = false;
        if (soundPlayed || Audiox == null) return;

        if (other.CompareTag("Head") || IsHeadshotZone(other))
        {
            if (isRewardRocket)
            {
                hitVFX?.Play();
                other.GetComponent<MeshSplit>()?.Destroyer();
            }
            if (canVFX) Detach(hitVFX);
            PlayHit(0.15f, other);
            ChargeRewardMeter();
            Haptics.Selection();
            soundPlayed = true;
        }
        else if (other.CompareTag("Destroyable"))
        {
            if (explodable)
            {
                Haptics.Selection();
                hitVFX?.Play();
            }
            PlayHit(0.15f);
            Destroy(other);
            soundPlayed = true;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Head") || soundPlayed || Audiox == null || rewarded) return;
        if (_uiManager == null || _uiManager.isEffectFull) return;
        PlayHit(0.2f, other.gameObject);
        Haptics.Selection();
        _uiManager.rewardsCharger += 1f;
        rewarded = true;
    }

    private void PlayHit(float volume, GameObject? part = null)
    {
        var clip = part == null ? hitSFX : MeshSplit.HitSound(part.name, hitSFX, headHitSFX, limbHitSFX);
        if (Audiox != null && clip != null) Audiox.PlayOneShot(clip, volume);
    }

    /// <summary>
    /// An enemy's head-shot zone sits over the head and stops the shot before it reaches the head part, so the
    /// zone's contact is the head hit: without this a head shot would never fill the reward meter.
    /// </summary>
    private static bool IsHeadshotZone(GameObject other) => other.GetComponent<Marker>() != null;

    private void ChargeRewardMeter()
    {
        if (_uiManager != null && !_uiManager.isEffectFull) _uiManager.rewardsCharger += 1f;
    }

    /// <summary>Leaves an effect where it is (it outlives the projectile) and plays it.</summary>
    protected static void Detach(ParticleSystem? fx)
    {
        if (fx == null) return;
        fx.transform.SetParent(null, true);
        fx.Play();
    }
}
