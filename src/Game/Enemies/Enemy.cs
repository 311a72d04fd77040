/*
 * Drives one enemy each frame: Update settles enemyState, then turns it into a destination, a
 * speed and an animator state. CanPlay holds the enemy idle until the game manager's level equals
 * its stage and play is allowed, then sets it running and latches inAction. From then on CanPlay
 * leaves enemyState alone, so a state written to that public field, such as crawling, lasts. A
 * boss is put back to isBoss each frame, and canKill overrides the rest.
 */
using Railshot.Game.Flow;
using Railshot.Platform.Animation;
using Railshot.Platform.Navigation;
using Railshot.Platform.Particles;
using Railshot.Platform.Tweening;

namespace Railshot.Game.Enemies;

/// <summary>An enemy: idles until its stage is reached, then runs at the player (or a hostage); hits change how it moves.</summary>
public sealed class Enemy : Behaviour
{
    public float normalSpeed = 3f;
    public float jumpingSpeed = 2f;
    public float CrawlingSpeed = 1f;
    public EnemyStates enemyState = EnemyStates.isRunning;
    public Animator? anim;
    public NavMeshAgent? navMesh;
    public GameManager? gameManager;
    public Transform? player;
    public int stage;
    public GameObject[] hostages = Array.Empty<GameObject>();
    public bool isBoss;
    public GameObject? bossProjectile;
    public Transform? throwPoint;
    public float bossProjectileSpeed = 3f;
    public bool inAction;
    public bool leftLegOFF;
    public bool rightLegOFF;
    public bool isInRange;
    public bool invoked;
    public bool canKill;
    public ParticleSystem? enemyExplosion;

    /// <summary>The kill of this enemy has been counted; later reports of the same kill are ignored.</summary>
    internal bool KillReported;

    public const int AttackState = 111;

    protected override void Awake()
    {
        navMesh = GetComponent<NavMeshAgent>();
        anim = GetComponent<Animator>();
        player = GameObject.FindWithTag("MainCamera")?.transform;
        FigureRim.Apply(gameObject);
    }

    protected override void Start()
    {
        gameManager = UIManager.Instance?._gameManager;
        enemyState = EnemyStates.isIdle;
        // The hostage list is filled once, here; while it stays empty, SetDestination heads for
        // the player.
        if (gameManager != null && gameManager.Hostages) hostages = GameObject.FindGameObjectsWithTag("Hostage");
    }

    protected override void Update()
    {
        // Must run before CanPlay, which turns a waiting boss back to idle. Once inAction is set
        // nothing below replaces isBoss, so StateManager reaches the boss case.
        if (isBoss) enemyState = EnemyStates.isBoss;
        if (canKill)
        {
            anim?.SetInteger("State", AttackState);
            if (navMesh != null) navMesh.speed = 0f;
            return;
        }
        CanPlay();
        StateManager();
    }

    public void CanPlay()
    {
        if (gameManager == null) return;
        // Nothing in this class clears isInRange: an enemy of stage 2 that saw level 2 stays in
        // range when the level moves on.
        if (stage == gameManager.level) isInRange = true;
        if (gameManager.canPlay && isInRange && !inAction)
        {
            enemyState = EnemyStates.isRunning;
            inAction = true;
        }
        else if (!inAction)
        {
            bool throwing = anim != null && anim.GetCurrentAnimatorStateInfo(0).IsName("Throw");
            // A throw in progress keeps the current state, so idling does not cut into its
            // animation.
            if (!throwing) enemyState = EnemyStates.isIdle;
        }
    }

    public void StateManager()
    {
        // SetDestination and Act rely on this check; without an agent the animator state is not
        // set here either.
        if (navMesh == null) return;
        SetDestination();
        switch (enemyState)
        {
            case EnemyStates.isRunning: Act(1, normalSpeed, -0.15f); break;
            case EnemyStates.isRightJumping: Act(3, jumpingSpeed, null); break;
            case EnemyStates.isLeftJumping: Act(2, jumpingSpeed, null); break;
            case EnemyStates.isCrawling: Act(4, CrawlingSpeed, 0.05f); break;
            case EnemyStates.isHeadless: Act(5, normalSpeed, -0.15f); break;
            case EnemyStates.isIdle: Act(6, 0f, -0.15f); break;
            case EnemyStates.isBoss:
                navMesh.speed = 0f;
                // This case runs every frame, so invoked keeps the repeating call to a single
                // schedule: first after 1 second, then every 3.
                if (!invoked)
                {
                    InvokeRepeating(nameof(SendProjectile), 1f, 3f);
                    anim?.SetInteger("State", 7);
                    invoked = true;
                }
                break;
        }
    }

    private void SetDestination()
    {
        if (hostages is null || hostages.Length == 0)
        {
            if (player != null) navMesh!.destination = player.position;
            return;
        }
        // Every entry overwrites the last: the final entry decides.
        foreach (var h in hostages)
        {
            var hostage = h != null ? h.GetComponent<Hostage>() : null;
            if (hostage != null && hostage.stage == stage) navMesh!.destination = h!.transform.position;
            else if (player != null) navMesh!.destination = player.position;
        }
    }

    /// <summary>
    /// State is the animator's number, not the enum's value: isRunning is 0 but plays 1. A null
    /// baseOffset keeps the last one, so a jump after running stays at -0.15.
    /// </summary>
    private void Act(int state, float speed, float? baseOffset)
    {
        anim?.SetInteger("State", state);
        navMesh!.speed = speed;
        if (baseOffset is { } o) navMesh.baseOffset = o;
    }

    /// <summary>Called at the end of the attack animation: the player loses.</summary>
    public void Kill()
    {
        gameManager?.Lose(this, "an enemy struck the player");
    }

    /// <summary>Called by the boss's throw animation: one projectile flies to where the player is now.</summary>
    public void Thrower()
    {
        if (bossProjectile == null || throwPoint == null || player == null) return;
        var copy = Instantiate(bossProjectile, throwPoint.position, throwPoint.rotation);
        copy.transform.TweenMove(player.position, bossProjectileSpeed);
    }

    /// <summary>
    /// Only triggers the animation; the projectile is created in Thrower.
    /// </summary>
    public void SendProjectile() => anim?.SetTrigger("Attack");
}
