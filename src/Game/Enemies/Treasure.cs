using System.Collections;
using Railshot.Game.Flow;
using Railshot.Platform.Animation;
using Railshot.Platform.Audio;
using Railshot.Platform.Particles;
using Railshot.Platform.Tweening;

namespace Railshot.Game.Enemies;

/// <summary>The full chest: shot once, it opens (through its own animation or tween calling <see cref="Tresurer"/>) and the level is won.</summary>
public sealed class Treasure : Behaviour
{
    public Animator? anim;
    public ParticleSystem? confetti;
    public ParticleSystem? hit;
    public AudioClip? treasurehit;
    public AudioSource? audiox;
    public bool sound;

    protected override void Awake()
    {
        if (GetComponent<ChestOutline>() == null) gameObject.AddComponent<ChestOutline>();
    }

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        audiox = UIManager.Instance?.cam?.GetComponent<AudioSource>();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.CompareTag("Bullet")) Struck();
    }

    /// <summary>The chest is hit (once: its collider goes off); its tween leads to <see cref="Tresurer"/>.</summary>
    public void Struck()
    {
        var own = GetComponent<Collider>();
        if (own != null && !own.enabled) return;
        hit?.Play();
        GetComponent<TweenAnimation>()?.PlayById("2");
        if (audiox != null && treasurehit != null) audiox.PlayOneShot(treasurehit, 0.3f);
        if (own != null) own.enabled = false;
    }

    /// <summary>The win ending, called by the chest's own animation or tween once it has been hit.</summary>
    public void Tresurer()
    {
        anim?.SetTrigger("Win");
        confetti?.Play();
        var flow = FindObjectOfType<GameManager>();
        if (flow != null) flow.levelFinish = true;
        FinalRound.Instance?.Win();
        StartCoroutine(WinSequence());
    }

    public void confettix() => confetti?.Play();

    private IEnumerator WinSequence()
    {
        var ui = UIManager.Instance;
        int h = Prefs.GetInt(SaveKeys.Headshot);
        FinalRound.SetHeadshotText(ui, h);
        yield return new WaitForSeconds(0.8f);
        if (ui?.winUI != null) ui.winUI.SetActive(true);
        yield return new WaitForSeconds(1f);
        h = Prefs.GetInt(SaveKeys.Headshot);
        if (sound)
        {
            if (ui?.endButtons != null) ui.endButtons.SetActive(true);
            yield break;
        }
        var round = FinalRound.Instance;
        if (round != null) yield return round.ShowStars(FinalRound.StarsFor(h));
        sound = true;
        if (ui?.endButtons != null) ui.endButtons.SetActive(true);
    }
}
