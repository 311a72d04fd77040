using Railshot.Game.Enemies;
using Railshot.Game.Flow;
using Railshot.Platform.Audio;
using Railshot.Platform.Particles;
using Railshot.Platform.Services;

namespace Railshot.Game.Weapons;

/// <summary>The minigun's particle stream: each particle that strikes a body part takes a little health.</summary>
public sealed class MinigunBullets : Behaviour
{
    public float damage = 0.1f;
    public AudioClip? hitSFX;
    /// <summary>Played instead of <see cref="hitSFX"/> when the part struck is a head, or an arm or a leg (when set).</summary>
    public AudioClip? headHitSFX;
    public AudioClip? limbHitSFX;
    public GameObject? hitVFX;
    public UIManager? _uiManager;
    public Gun? gun;
    public AudioSource? Audiox;
    public bool soundPlayed;

    protected override void Awake()
    {
        _uiManager = GameObject.FindWithTag("UIManager")?.GetComponent<UIManager>();
        Audiox = GetComponent<AudioSource>();
    }

    protected override void OnParticleCollision(GameObject other)
    {
        var split = other.GetComponent<MeshSplit>();
        if (Audiox != null && other.CompareTag("Head") && other.GetComponent<ExplosionBarrel>() == null && split != null)
        {
            if (hitVFX != null) Instantiate(hitVFX, other.transform.position, Quaternion.Identity);
            var clip = MeshSplit.HitSound(other.name, hitSFX, headHitSFX, limbHitSFX);
            if (clip != null) Audiox.PlayOneShot(clip, 0.2f);
            split.health -= damage;
            if (_uiManager != null && !_uiManager.isEffectFull) _uiManager.rewardsCharger += 1f;
            Haptics.Selection();
            soundPlayed = true;
        }
        else
        {
            other.GetComponent<Bomb>()?.Exploder();
        }
        other.GetComponent<ExplosionBarrel>()?.Explder();
        other.GetComponent<Buttoner>()?.Buttonxxx();
        // The shotgun's pellets are particles: without this they could burst no target ball nor open the
        // chest, and a final round played with it could never end.
        var ball = other.GetComponent<FinalBall>();
        if (ball != null && !ball.exploded) ball.Exploder();
        other.GetComponent<Treasure>()?.Struck();
    }
}
