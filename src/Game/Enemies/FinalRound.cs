using System.Collections;
using System.Globalization;
using Railshot.Game.Flow;
using Railshot.Platform.Audio;

namespace Railshot.Game.Enemies;

/// <summary>The shooting gallery of the last stage: ten shots, seven rounds of target balls, a chest.</summary>
public sealed class FinalRound : Behaviour
{
    private static readonly PerEngine<FinalRound> _instance = new();

    public float finalScore;
    public GameObject? fullTreasure;
    public GameObject? emptyTreasure;
    public GameObject[] round1 = Array.Empty<GameObject>();
    public GameObject[] round2 = Array.Empty<GameObject>();
    public GameObject[] round3 = Array.Empty<GameObject>();
    public GameObject[] round4 = Array.Empty<GameObject>();
    public GameObject[] round5 = Array.Empty<GameObject>();
    public GameObject[] round6 = Array.Empty<GameObject>();
    public GameObject[] round7 = Array.Empty<GameObject>();
    public AudioClip? openSFX;
    public AudioClip? star1;
    public AudioClip? star2;
    public AudioClip? star3;
    public int ammo = 10;
    public AudioSource? audiox;
    public bool finalStart;
    public bool ended;
    public bool won;
    public float nextfire;
    public bool shooted;
    public bool waiter;
    public bool ammoer;
    public bool sound;
    public bool loster;

    /// <summary>Shots charged so far: only the latest charge's delay may declare the wait over.</summary>
    private int _charges;

    /// <summary>The score that marks a lost final round.</summary>
    public const float LossMarker = 8f;

    public static FinalRound? Instance
    {
        get => _instance.Value;
        set => _instance.Value = value;
    }

    /// <summary>Round 1-7's entries; null for any other number.</summary>
    public GameObject[]? Round(int k) => k switch
    {
        1 => round1,
        2 => round2,
        3 => round3,
        4 => round4,
        5 => round5,
        6 => round6,
        7 => round7,
        _ => null,
    };

    protected override void Awake()
    {
        Instance = this;
        audiox = UIManager.Instance?.cam?.GetComponent<AudioSource>();
    }

    protected override void Update()
    {
        var ui = UIManager.Instance;
        if (ui?.ammotext != null) ui.ammotext.text = ammo.ToString(CultureInfo.InvariantCulture);
        if (finalStart)
        {
            if (!ammoer)
            {
                if (ui?.ammoback != null) ui.ammoback.SetActive(true);
                if (ui?.ammotext != null) ui.ammotext.gameObject.SetActive(true);
                ammoer = true;
                // A shot of the fights left the flag up: the gallery opens with all its shots.
                shooted = false;
            }
            // Spent ammunition charges nothing: shots past the tenth would drive the count below zero
            // and keep restarting the last shot's wait, so the round could never end.
            if (shooted && !ended && ammo > 0 && nextfire <= 0f)
            {
                shooted = false;
                waiter = false;
                ammo--;
                _charges++;
                StartCoroutine(ChargeDelay(_charges));
            }
        }
        if (ammo <= 0 && !won && waiter)
        {
            finalScore = LossMarker;
            for (int k = 1; k <= 7; k++)
            {
                var r = Round(k);
                if (r is { Length: > 1 } && r[1] != null) r[1].SetActive(false);
            }
            if (ui?.ammoback != null) ui.ammoback.SetActive(false);
            if (ui?.ammotext != null) ui.ammotext.gameObject.SetActive(false);
            if (!loster)
            {
                StartCoroutine(LoseUI());
                loster = true;
            }
            ended = true;
        }
    }

    // Shots come faster than 1.2 s apart: an earlier shot's delay must not end the round while the last one flies.
    private IEnumerator ChargeDelay(int charge)
    {
        yield return new WaitForSeconds(1.2f);
        if (charge == _charges) waiter = true;
    }

    /// <summary>The chest opens: its contents tumble out.</summary>
    public void Win()
    {
        var ui = UIManager.Instance;
        if (ui?.ammotext != null) ui.ammotext.gameObject.SetActive(false);
        if (ui?.ammoback != null) ui.ammoback.SetActive(false);
        if (audiox != null)
        {
            audiox.pitch = 1f;
            if (openSFX != null) audiox.PlayOneShot(openSFX, 0.5f);
        }
        if (fullTreasure == null) return;
        fullTreasure.GetComponent<Platform.Animation.Animator>()?.SetBool("Win", true);
        foreach (var body in fullTreasure.GetComponentsInChildren<Rigidbody>()) body.isKinematic = false;
    }

    /// <summary>Stars for the level's head shots: 1 up to 4, 2 for 5-6, 3 from 7.</summary>
    public static int StarsFor(int headshots) => headshots <= 4 ? 1 : headshots <= 6 ? 2 : 3;

    /// <summary>Shows the first <paramref name="count"/> stars, each with its sound, half a second apart.</summary>
    public IEnumerator ShowStars(int count)
    {
        var ui = UIManager.Instance;
        var stars = new[] { (ui?.Star1, star1), (ui?.Star2, star2), (ui?.Star3, star3) };
        for (int i = 0; i < count && i < stars.Length; i++)
        {
            var (star, clip) = stars[i];
            if (star != null) star.SetActive(true);
            if (audiox != null && clip != null) audiox.PlayOneShot(clip, 0.7f);
            yield return new WaitForSeconds(0.5f);
        }
    }

    /// <summary>The loss sequence: the result panel over the empty chest, with the stars the head shots earned.</summary>
    public IEnumerator LoseUI()
    {
        var ui = UIManager.Instance;
        int h = Prefs.GetInt(SaveKeys.Headshot);
        SetHeadshotText(ui, h);
        if (ui?.winUI != null) ui.winUI.SetActive(true);
        yield return new WaitForSeconds(1f);
        h = Prefs.GetInt(SaveKeys.Headshot);
        int stars = StarsFor(h);
        if (stars == 1)
        {
            if (ui?.Star1 != null) ui.Star1.SetActive(true);
            if (!sound)
            {
                if (audiox != null && star1 != null) audiox.PlayOneShot(star1, 0.7f);
                sound = true;
            }
            yield return new WaitForSeconds(0.5f);
            if (ui?.endButtons != null) ui.endButtons.SetActive(true);
            yield break;
        }
        if (sound)
        {
            if (ui?.endButtons != null) ui.endButtons.SetActive(true);
            yield break;
        }
        yield return ShowStars(stars);
        sound = true;
        if (ui?.endButtons != null) ui.endButtons.SetActive(true);
    }

    internal static void SetHeadshotText(UIManager? ui, int h)
    {
        var text = ui?.headshotScore?.GetComponent<Platform.UI.Text>() ?? ui?.headshotScore?.GetComponentInChildren<Platform.UI.Text>();
        if (text != null) text.text = h.ToString(CultureInfo.InvariantCulture);
    }
}
