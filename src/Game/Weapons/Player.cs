using Railshot.Platform.Rendering;

namespace Railshot.Game.Weapons;

/// <summary>
/// A shooter and thrower on raw pointer buttons. Normal mode: the primary button fires <see cref="projectile"/>
/// at the active weapon's cadence, the secondary spawns <see cref="playerx"/>. Push-pull mode: one throw,
/// then the thrown object follows the pointer while the primary button is held and is flung on release.
/// </summary>
public sealed class Player : Behaviour
{
    public Transform? shootPoint;
    public GameObject? projectile;
    public Camera? mainCamera;
    public GameObject? projectile3;
    public GameObject? playerx;
    public bool pushPull;
    public GameObject? projectileINGame;
    public float ForceForward;
    public Vector3 Hand;
    public float fireRate = 10f;
    public float nextFire = -1f;
    public bool BallisOut;
    public Transform? bulletParent;
    public float axeRotationSpeed = 10f;
    public bool Pushed;
    public Gun? gun;

    /// <summary>Copies spawned by either mode, and throws made (the playground's counters read them).</summary>
    [NonSerialized] public int Fired;
    [NonSerialized] public int Spawned;
    [NonSerialized] public int Flings;

    protected override void Awake() => gun = FindObjectOfType<Gun>();

    protected override void Start()
    {
        if (gun == null) return;
        ForceForward = gun.bulletSpeed;
        fireRate = gun.fireRate;
    }

    protected override void FixedUpdate()
    {
        if (nextFire > 0f)
        {
            nextFire -= Time.fixedDeltaTime;
            return;
        }
        if (pushPull) return;
        Shooting();
        Pulling();
    }

    protected override void Update()
    {
        if (!pushPull) return;
        Shootingx();
        Pullingx();
        if (Pushed && projectileINGame != null)
        {
            var t = projectileINGame.transform;
            t.eulerAngles = new Vector3(0f, transform.eulerAngles.Y - 90f, 0f);
            t.localEulerAngles += new Vector3(0f, 0f, axeRotationSpeed * Time.deltaTime);
        }
    }

    private void Project(float depth)
    {
        if (mainCamera == null) return;
        var p = Input.mousePosition;
        Hand = mainCamera.ScreenToWorldPoint(new Vector3(p.X, p.Y, depth));
    }

    private GameObject? SpawnAtShootPoint(GameObject? template)
    {
        if (template == null || shootPoint == null) return null;
        return Instantiate(template, shootPoint.position, shootPoint.rotation);
    }

    private void Shooting()
    {
        if (!Input.GetMouseButton(0)) return;
        Project(10f);
        var copy = SpawnAtShootPoint(projectile);
        if (copy == null) return;
        copy.transform.LookAt(Hand);
        copy.transform.SetParent(bulletParent);
        nextFire = fireRate;
        Fired++;
        Destroy(copy, 4f);
    }

    private void Pulling()
    {
        if (!Input.GetMouseButton(1)) return;
        Project(20f);
        if (SpawnAtShootPoint(playerx) != null) Spawned++;
        nextFire = fireRate;
    }

    private void Shootingx()
    {
        if (!Input.GetButtonDown("Fire1") || BallisOut) return;
        Project(10f);
        var copy = SpawnAtShootPoint(projectile3);
        if (copy == null) return;
        projectileINGame = copy;
        BallisOut = true;
        Fired++;
        copy.transform.localEulerAngles += transform.forward * axeRotationSpeed * Time.deltaTime;
        copy.GetComponent<Rigidbody>()?.AddForce(-transform.forward * ForceForward, ForceMode.Impulse);
    }

    private void Pullingx()
    {
        if (Input.GetMouseButton(1))
        {
            Project(20f);
            if (SpawnAtShootPoint(playerx) != null) Spawned++;
            // Nothing waits for the countdown in this mode: one copy a frame while the button is held.
            nextFire = fireRate;
        }
        // A thrown object destroyed since is simply no longer held or flung.
        var held = projectileINGame;
        if (Input.GetMouseButton(0))
        {
            if (!BallisOut || held == null) return;
            Pushed = false;
            if (held.GetComponent<Rigidbody>() is { } body) body.velocity = Vector3.Zero;
            Project(7f);
            held.transform.position = MathUtil.MoveTowards(held.transform.position, Hand, 1f);
        }
        else if (Input.GetMouseButtonUp(0) && BallisOut && held != null)
        {
            Pushed = true;
            Flings++;
            var forward = mainCamera != null ? mainCamera.transform.forward : transform.forward;
            held.GetComponent<Rigidbody>()?.AddForce(forward * ForceForward + transform.up * 2f, ForceMode.Impulse);
        }
    }
}
