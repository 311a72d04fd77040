using System.Globalization;
using Railshot.Game.Flow;

namespace Railshot.Game.Enemies;

/// <summary>The head-shot zone: counts a head shot once, pops an emote and the banner, destroys the marked part.</summary>
public sealed class Marker : Behaviour
{
    public MeshSplit? enemy;
    public Transform? emoteHolder;
    public GameObject? emotes;
    public bool adder;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.gameObject.CompareTag("Bullet")) return;
        if (!adder)
        {
            Prefs.SetInt(SaveKeys.Headshot, Prefs.GetInt(SaveKeys.Headshot) + 1);
            var body = GetComponent<Rigidbody>();
            if (body != null) body.isKinematic = false;
            if (emoteHolder != null)
            {
                emoteHolder.SetParent(null, true);
                if (emotes != null)
                {
                    var bubble = Instantiate(emotes, emoteHolder.position, emoteHolder.rotation);
                    bubble.transform.SetParent(emoteHolder, true);
                }
            }
            // The interface runs the banner's routine: a head shot that kills removes this marker
            // within 0.2 s, and the banner would then stay up for the rest of the level.
            if (UIManager.Instance is { } ui) ui.StartCoroutine(ui.Delyer());
            adder = true;
        }
        if (enemy != null) enemy.health = 0f;
    }

    protected override void Update()
    {
        var text = UIManager.Instance?.headshotnum;
        if (text != null) text.text = Prefs.GetInt(SaveKeys.Headshot).ToString(CultureInfo.InvariantCulture);
    }
}
