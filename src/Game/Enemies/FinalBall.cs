/*
 * Handles one ball from the random choice of its head in Start to its bursting. Both hit handlers
 * lead to Exploder, which adds to FinalRound's finalScore, plays the sound, swaps the result
 * sprite, removes the stick and hands the pieces to LoosePieces. The exploded flag keeps further
 * hits, in the short delay before removal, from scoring again.
 */
using Railshot.Game.Flow;
using Railshot.Game.Weapons;
using Railshot.Platform.Audio;
using Railshot.Platform.CameraRig;
using Railshot.Platform.Rendering;

namespace Railshot.Game.Enemies;

/// <summary>A target ball of the final round: bursts into grey pieces and scores one point.</summary>
public sealed class FinalBall : Behaviour
{
    public Transform[] ballersx = Array.Empty<Transform>();
    public Rigidbody? stick;
    public bool exploded;
    public AudioClip? ballSFX;
    public AudioSource? audiox;

    public const float PitchStep = 0.03f;

    protected override void Awake() => audiox = FindAudio();

    private static AudioSource? FindAudio() => FindObjectOfType<VirtualCamera>()?.GetComponent<AudioSource>();

    protected override void Start()
    {
        // The second child holds the alternative heads, of which exactly one is left active. A
        // ball with fewer than two children, or with no heads, stays as built.
        if (transform.childCount < 2) return;
        var heads = transform.GetChild(1);
        if (heads.childCount == 0) return;
        int pick = Random.Range(0, heads.childCount);
        for (int i = 0; i < heads.childCount; i++) heads.GetChild(i).gameObject.SetActive(i == pick);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.CompareTag("Bullet")) Exploder();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Bullet") && other.GetComponent<Grenade>() == null) return;
        var own = GetComponent<MeshRenderer>();
        if (own != null) own.enabled = false;
        Exploder();
    }

    public void Exploder()
    {
        if (exploded) return;
        Destroy(gameObject, 0.1f);
        if (FinalRound.Instance is { } round) round.finalScore += 1f;
        if (audiox == null)
        {
            audiox = FindAudio();
        }
        else
        {
            // The source sits on the virtual camera and outlives the ball, so the raised pitch
            // carries over to the next one: starting from 1, the third ball sounds at 1.09.
            audiox.pitch += PitchStep;
            if (ballSFX != null) audiox.PlayOneShot(ballSFX, 0.3f);
        }
        var ui = UIManager.Instance;
        if (ui?.finalWinx != null && ui.finalWin.Length > 0) ui.finalWinx.sprite = ui.finalWin[Random.Range(0, ui.finalWin.Length)];
        if (stick != null) Destroy(stick.gameObject);
        LoosePieces.Burst(ballersx);
        exploded = true;
    }
}
