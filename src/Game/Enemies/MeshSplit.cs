using Railshot.Game.Flow;
using Railshot.Game.Weapons;
using Railshot.Platform.Audio;
using Railshot.Platform.Rendering;
using Railshot.Platform.Services;

namespace Railshot.Game.Enemies;

/// <summary>A health-bearing body part: cracks at 1 or less, is destroyed at 0 or less; the torso's destruction kills the enemy.</summary>
public sealed partial class MeshSplit : Behaviour
{
    public GameObject? bodyPart;
    public GameObject[] balls = Array.Empty<GameObject>();
    public GameObject[] Fallers = Array.Empty<GameObject>();
    public float health = 2f;
    public OverlapSolver[] allBodyPart = Array.Empty<OverlapSolver>();
    public GameObject[] Masks = Array.Empty<GameObject>();
    public GameManager? gameManager;
    public Enemy? enemy;
    public GameObject[] secondParts = Array.Empty<GameObject>();
    public bool _killed;
    public bool _destroyed;

    public const string Body = "CombinedMeshes_X-BODY";
    public const string Head = "CombinedMeshes_X-HEAD";

    private float _flash;

    protected override void Start()
    {
        gameManager = UIManager.Instance?._gameManager;
    }

    protected override void Update()
    {
        if (health <= 1f) Cracked();
        if (health <= 0f && !_destroyed) DestroyPart();
        if (_flash > 0f) FadeFlash();
        FlashOnDamage();
    }

    private bool HasMask0 => Masks.Length > 0 && Masks[0] != null;

    private void Cracked()
    {
        if (name == Body)
        {
            if (HasMask0) SetRenderer(Masks[0], true);
            foreach (var f in Fallers)
            {
                if (f == null || !f.CompareTag("Balls")) continue;
                LoosePieces.Drop(f, addBody: true);
                SetRenderer(gameObject, false);
                HideFirstRenderers();
            }
            ShowBalls();
        }
        else if (name == Head)
        {
            if (HasMask0)
            {
                SetRenderer(Masks[0], true);
                var c = Masks[0].GetComponent<Collider>();
                if (c != null) c.enabled = true;
            }
            if (enemy != null && enemy.enemyState == EnemyStates.isRunning) enemy.enemyState = EnemyStates.isHeadless;
            foreach (var f in Fallers)
            {
                SetRenderer(gameObject, false);
                if (f == null || !f.CompareTag("Balls")) continue;
                LoosePieces.Drop(f, addBody: true);
                HideFirstRenderers();
            }
            ShowBalls();
        }
    }

    private void ShowBalls()
    {
        foreach (var ball in balls)
            if (ball != null && ball.CompareTag("Balls")) SetRenderer(ball, true);
    }

    /// <summary>Switches off the first two renderers of the part and its descendants, when it has a crack mask.</summary>
    private void HideFirstRenderers()
    {
        if (!HasMask0) return;
        GetComponentsInChildren(true, Renderers);
        for (int i = 0; i < Renderers.Count && i < 2; i++) Renderers[i].enabled = false;
        Renderers.Clear();
    }

    // One list for every part's crack on a thread (an engine's parts crack one at a time): no array per crack.
    [ThreadStatic] private static List<MeshRenderer>? _renderers;

    private static List<MeshRenderer> Renderers => _renderers ??= new List<MeshRenderer>();

    private static void SetRenderer(GameObject go, bool on)
    {
        var r = go.GetComponent<MeshRenderer>();
        if (r != null) r.enabled = on;
    }

    private void DestroyPart()
    {
        var audio = gameManager?.Audiox;
        if (audio != null && gameManager!.TfrtitSFX.Length > 0)
        {
            var clip = gameManager.TfrtitSFX[Random.Range(0, gameManager.TfrtitSFX.Length)];
            if (clip != null) audio.PlayOneShot(clip, 0.3f);
        }
        switch (name)
        {
            case Body: KillByBody(); break;
            case Head: DestroyHead(); break;
            case "CombinedMeshes_X-RARM": Limb("X-RARM", "X-RFHAND", "X-RHAND"); break;
            case "CombinedMeshes_X-RFHAND": Limb("X-RFHAND", "X-RHAND"); break;
            case "CombinedMeshes_X-RHAND": Limb("X-RHAND"); break;
            case "CombinedMeshes_X-LARM": Limb("X-LARM", "X-LFHAND", "X-LHAND"); break;
            case "CombinedMeshes_X-LFHAND": Limb("X-LFHAND", "X-LHAND"); break;
            case "CombinedMeshes_X-LHAND": Limb("X-LHAND"); break;
            case "CombinedMeshes_X-RTLEG": FirstLegRule(); Limb("X-RTLEG", "X-RMLEG", "X-RFOOT"); break;
            case "CombinedMeshes_X-RMLEG": FirstLegRule(); Limb("X-RMLEG", "X-RFOOT"); break;
            case "CombinedMeshes_X-RFOOT": FirstLegRule(); Limb("X-RFOOT"); break;
            case "CombinedMeshes_X-LTLEG": SecondLegRule(); Limb("X-LTLEG", "X-LMLEG", "X-LFOOT"); break;
            case "CombinedMeshes_X-LMLEG": SecondLegRule(); Limb("X-LMLEG", "X-LFOOT"); break;
            case "CombinedMeshes_X-LFOOT": SecondLegRule(); Limb("X-LFOOT"); break;
        }
        var own = GetComponent<Collider>();
        if (own != null) own.enabled = false;
        _destroyed = true;
    }

    /// <summary>Hides the part and bursts its pieces in order, hiding the second parts before every burst but the last.</summary>
    private void Limb(params string[] pieces)
    {
        SetRenderer(gameObject, false);
        for (int i = 0; i < pieces.Length; i++)
        {
            if (i < pieces.Length - 1) HideSecondParts();
            BurstPiece(pieces[i]);
        }
    }

    private void BurstPiece(string pieceName)
    {
        foreach (var piece in allBodyPart)
        {
            if (piece == null || piece.name != pieceName) continue;
            piece.gameObject.tag = GameObject.Untagged;
            piece.Exploder();
        }
    }

    /// <summary>
    /// Hides the second parts. A body part among them goes with this one: no longer hit, never destroyed on its
    /// own, so a shin left on a lost thigh neither hangs in the air nor stops shots.
    /// </summary>
    private void HideSecondParts()
    {
        foreach (var p in secondParts)
        {
            if (p == null) continue;
            SetRenderer(p, false);
            var split = p.GetComponent<MeshSplit>();
            if (split == null || split == this) continue;
            split._destroyed = true;
            var c = p.GetComponent<Collider>();
            if (c != null) c.enabled = false;
        }
    }

    private void DestroyHead()
    {
        if (!HasMask0) return;
        foreach (var m in Masks) LoosePieces.Drop(m, addBody: false);
        foreach (var ball in balls)
        {
            if (ball == null || !ball.CompareTag("Balls")) continue;
            LoosePieces.Drop(ball, addBody: true);
            SetRenderer(gameObject, false);
        }
        HideFirstRenderers();
    }

    // The "X-R" parts set leftLegOFF and the "X-L" parts rightLegOFF: the crossing is how the rig was named.
    private void FirstLegRule()
    {
        if (enemy == null) return;
        if (enemy.rightLegOFF) enemy.enemyState = EnemyStates.isCrawling;
        if (!enemy.rightLegOFF && enemy.enemyState != EnemyStates.isCrawling)
        {
            enemy.leftLegOFF = true;
            enemy.enemyState = EnemyStates.isRightJumping;
        }
    }

    private void SecondLegRule()
    {
        if (enemy == null) return;
        if (enemy.leftLegOFF) enemy.enemyState = EnemyStates.isCrawling;
        if (!enemy.leftLegOFF && enemy.enemyState != EnemyStates.isCrawling)
        {
            enemy.rightLegOFF = true;
            enemy.enemyState = EnemyStates.isLeftJumping;
        }
    }

    private void KillByBody()
    {
        Haptics.LightImpact();
        if (enemy?.enemyExplosion is { } burst)
        {
            burst.transform.SetParent(null, true);
            burst.Play();
        }
        if (HasMask0)
        {
            Destroy(Masks[0]);
            for (int i = 1; i < Masks.Length; i++) LoosePieces.Drop(Masks[i], addBody: false);
        }
        PlayKillSound();
        ReportKill();
        foreach (var piece in allBodyPart)
        {
            if (piece == null) continue;
            piece.gameObject.tag = GameObject.Untagged;
            piece.Exploder();
            HideSecondParts();
            if (enemy != null) Destroy(enemy.gameObject, 0.2f);
        }
    }

    private void PlayKillSound()
    {
        var audio = gameManager?.Audiox;
        if (audio == null) return;
        // A boss goes with a louder, deeper burst of its own.
        if (enemy is { isBoss: true } && gameManager!.bossExplosionSFX is { } boss) audio.PlayOneShot(boss, 0.5f);
        else if (gameManager!.enemyExplosionSFX != null) audio.PlayOneShot(gameManager.enemyExplosionSFX, 0.3f);
    }

    /// <summary>
    /// The sound of a projectile striking the part named <paramref name="part"/>: the head's, a limb's (arms,
    /// hands, legs, feet), or the body's for the torso and anything else; each falls back to the body's when unset.
    /// </summary>
    public static AudioClip? HitSound(string part, AudioClip? body, AudioClip? head, AudioClip? limb)
    {
        if (part == Head) return head ?? body;
        if (part.StartsWith("CombinedMeshes_X-", StringComparison.Ordinal) && part != Body) return limb ?? body;
        return body;
    }

    /// <summary>Counts the kill of this part's enemy, once per enemy whichever part reports it.</summary>
    private void ReportKill()
    {
        if (enemy != null)
        {
            if (enemy.KillReported) return;
            enemy.KillReported = true;
        }
        if (gameManager != null) gameManager.enemiesKilled++;
        KillFeedback.OnKill();
    }

    /// <summary>
    /// Knocks the part off now, through its own destruction, so the body reacts as it does to a bullet: a limb takes
    /// what hangs below it and moves the enemy as it would; a torso or a head lost this way kills the enemy,
    /// counted once, and the other parts burst.
    /// </summary>
    public void KnockOff()
    {
        if (!_destroyed)
        {
            health = MathF.Min(health, 0f);
            DestroyPart();
        }
        if (name != Head || enemy == null) return;
        foreach (var part in enemy.GetComponentsInChildren<MeshSplit>(true))
        {
            if (part.name != Body || part._destroyed) continue;
            part.health = 0f;
            part.DestroyPart();
        }
    }

    /// <summary>Kills the whole enemy at once (a weapon it reached, the reward rocket, an obstacle).</summary>
    public void Destroyer()
    {
        PlayKillSound();
        ReportKill();
        foreach (var piece in allBodyPart)
        {
            if (piece == null) continue;
            piece.gameObject.tag = GameObject.Untagged;
            piece.Exploder();
            HideSecondParts();
            if (enemy != null) Destroy(enemy.gameObject);
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.gameObject;
        if (other.CompareTag("Bullet"))
        {
            other.tag = GameObject.Untagged;
            var bullet = other.GetComponent<Bullets>();
            if (bullet != null) TakeHit(bullet.damage);
        }
        if (other.CompareTag("Obstacle")) Destroyer();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_killed || !other.CompareTag("Bullet")) return;
        var bullet = other.GetComponent<Bullets>();
        if (bullet != null) TakeHit(bullet.damage);
    }

    private void TakeHit(float damage) => health -= damage;
}
