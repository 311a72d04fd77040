using System.Collections;
using Railshot.Game.Enemies;
using Railshot.Game.Flow;
using Railshot.Platform.Animation;
using Railshot.Platform.Audio;
using Railshot.Platform.CameraRig;
using Railshot.Platform.Particles;
using Railshot.Platform.Rendering;

namespace Railshot.Game.Weapons;

/// <summary>
/// The player's weapon: projects the pointer into the world, fires at a fixed cadence on the physics
/// step, and decides what happens when an enemy reaches it. Variants replace <see cref="Shooting"/>.
/// </summary>
public partial class Gun : Behaviour
{
    public float bulletSpeed = 80f;
    public float fireRate = 0.25f;
    public float aimSpeed = 0.02f;
    public GameObject[] Enemies = Array.Empty<GameObject>();
    public Transform? Hand;
    public Camera? mainCamera;
    public VirtualCamera? virtualCamera;
    public ParticleSystem? shootFX;
    public AudioClip? shootSFX;
    public Transform? shootPoint;
    public Transform? shootPoint1;
    public Transform? shootPoint2;
    public Transform? rightHandShootPoint;
    public Transform? leftHandShootPoint;
    public GameObject? projectile;
    public GameObject? snakeHead;
    public GameManager? gameManager;
    public float nextFire = -1f;
    public Transform? bulletParent;
    public AudioSource? Audiox;
    public Animator? anim;
    public bool Killed;
    public float rangeSpeed = 30f;
    public bool canHOLD;
    public bool canSplash;
    public bool canArc;
    public float arcForce;
    public bool isRightHand;

    /// <summary>Shots fired by any weapon in this run (the bot's report reads it).</summary>
    public static int ShotsFired
    {
        get => _shots.Value;
        set => _shots.Value = value;
    }

    private static readonly PerEngine<int> _shots = new();

    protected override void Awake()
    {
        Audiox = GetComponent<AudioSource>();
        gameManager = FindObjectOfType<GameManager>();
        // The model's rig: first child of the first child of the weapon's first child.
        if (transform.childCount > 0 && transform.GetChild(0).childCount > 0 && transform.GetChild(0).GetChild(0).childCount > 0)
            anim = transform.GetChild(0).GetChild(0).GetChild(0).GetComponent<Animator>();
        anim ??= GetComponentInChildren<Animator>(true);
    }

    protected override void Update()
    {
        if (FinalRound.Instance is { } round) round.nextfire = nextFire;
    }

    protected override void FixedUpdate()
    {
        RetryContactsIfStrikerDied();
        if (nextFire > 0f)
        {
            nextFire -= Time.fixedDeltaTime;
            return;
        }
        Shooting();
    }

    /// <summary>The weapons fire only while play is allowed: not travelling, level not over, play started.</summary>
    protected bool PlayAllowed => gameManager != null && !gameManager.isMoving && !gameManager.levelFinish && gameManager.canPlay;

    /// <summary>Moves <see cref="Hand"/> to the world point under the pointer at <paramref name="depth"/> in front of the camera.</summary>
    public void ProjectPointer(float depth)
    {
        if (mainCamera == null || Hand == null) return;
        var p = Input.mousePosition;
        Hand.position = mainCamera.ScreenToWorldPoint(new Vector3(p.X, p.Y, depth));
    }

    /// <summary>One firing attempt.</summary>
    public virtual void Shooting()
    {
        if (canHOLD)
        {
            if (!Input.GetMouseButton(0) || !PlayAllowed) return;
            shootFX?.Play();
            ProjectPointer(rangeSpeed);
        }
        else
        {
            if (!Input.GetMouseButtonDown(0) || !PlayAllowed) return;
            if (Audiox != null && shootSFX != null) Audiox.PlayOneShot(shootSFX, 0.3f);
            if (isRightHand)
            {
                shootPoint = rightHandShootPoint;
                anim?.SetTrigger("ShootRight");
                isRightHand = false;
            }
            else
            {
                shootPoint = leftHandShootPoint;
                anim?.SetTrigger("ShootLeft");
                isRightHand = true;
            }
            if (FinalRound.Instance is { } round) round.shooted = true;
            ProjectPointer(rangeSpeed);
            FlashAt(shootPoint);
        }
        if (Hand != null) transform.LookAt(Hand);
        if (projectile == null || shootPoint == null) return;
        ShotsFired++;

        var a = Instantiate(projectile, shootPoint.position, Quaternion.Identity);
        if (canSplash)
        {
            var shots = new List<GameObject> { a };
            Aim(a);
            if (shootPoint1 != null) shots.Add(Aim(Instantiate(projectile, shootPoint1.position, Quaternion.Identity)));
            if (shootPoint2 != null) shots.Add(Aim(Instantiate(projectile, shootPoint2.position, Quaternion.Identity)));
            if (canArc)
                foreach (var s in shots) s.GetComponent<Rigidbody>()?.AddForce(s.transform.up * arcForce, ForceMode.Force);
        }
        else
        {
            // The push goes on before the turn: straight up in world space.
            if (canArc) a.GetComponent<Rigidbody>()?.AddForce(a.transform.up * arcForce, ForceMode.Force);
            Aim(a);
        }
        nextFire = fireRate;
    }

    private GameObject Aim(GameObject shot)
    {
        if (Hand != null) shot.transform.LookAt(Hand);
        return shot;
    }

    /// <summary>The nearest object tagged "AimHere"; the first found wins a tie.</summary>
    public Transform? FindClosestTarget()
    {
        Enemies = GameObject.FindGameObjectsWithTag(AimMarkers.Tag);
        return AimMarkers.Closest(Enemies, transform.position);
    }

    private void AimAtTarget()
    {
        var target = FindClosestTarget();
        if (target == null) return;
        var look = Rotations.LookRotation(target.position - transform.position, MathUtil.Up);
        transform.rotation = Quaternion.Slerp(transform.rotation, look, aimSpeed);
        if (virtualCamera != null) virtualCamera.LookAt = target;
    }

    /// <summary>A copy of <see cref="projectile"/> at a muzzle; none without a template.</summary>
    protected GameObject? Spawn(Vector3 position, Quaternion rotation) =>
        projectile == null ? null : Instantiate(projectile, position, rotation);

    /// <summary>An impulse toward the aim point from the weapon, growing with the distance, as the weapon-launched shots get.</summary>
    protected void LaunchFromWeapon(GameObject shot, float strength)
    {
        if (Hand == null) return;
        shot.GetComponent<Rigidbody>()?.AddForce((Hand.position - transform.position) * strength * Time.deltaTime, ForceMode.Impulse);
    }

    public void ShootFX() => shootFX?.Play();

    /// <summary>Plays the muzzle effect at the hand that fired, so the flash leaves the barrel that shot.</summary>
    private void FlashAt(Transform? muzzle)
    {
        if (shootFX == null) return;
        if (muzzle != null) shootFX.transform.position = muzzle.position;
        shootFX.Play();
    }

    public void StopFX() => shootFX?.Stop();

    public void HideGun() => gameObject.SetActive(false);

    public IEnumerator Snakerx()
    {
        if (snakeHead != null) snakeHead.SetActive(false);
        yield return new WaitForSeconds(fireRate);
        if (snakeHead != null) snakeHead.SetActive(true);
    }
}
