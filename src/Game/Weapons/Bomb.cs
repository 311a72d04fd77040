/*
 * Runs a bomb from spawn to burst. Start picks a spin, sets a three-second lifetime and stores the
 * active transforms in ballersx, which Exploder later hands to LoosePieces.Burst. A bullet or
 * grenade, by collision or trigger, hides the bomb's own mesh and bursts it, while a trigger
 * contact with the player ends the level through GameManager.
 */
using Railshot.Game.Enemies;
using Railshot.Game.Flow;
using Railshot.Platform.Rendering;

namespace Railshot.Game.Weapons;

/// <summary>A thrown bomb: bursts into grey pieces when shot, loses the level when it reaches the player.</summary>
public sealed class Bomb : Behaviour
{
    public Transform[] ballersx = Array.Empty<Transform>();
    public bool destroyed;
    public float xxx;
    public float yyy;
    public float zzz;

    protected override void Start()
    {
        xxx = Random.Range(0, 7);
        zzz = Random.Range(0, 7);
        yyy = Random.Range(0, 7);
        Destroy(gameObject, 3f);
        var list = new List<Transform>();
        // Gathered once, so a child added or switched on later is not among the burst pieces.
        Collect(transform, list);
        ballersx = list.ToArray();
    }

    private static void Collect(Transform t, List<Transform> into)
    {
        // An inactive object ends its branch: its children are not visited either.
        if (!t.gameObject.activeInHierarchy) return;
        into.Add(t);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), into);
    }

    protected override void Update() => transform.Rotate(xxx, yyy, zzz * Time.deltaTime);

    protected override void OnCollisionEnter(Collision collision)
    {
        var o = collision.gameObject;
        if (o.CompareTag("Bullet") || o.GetComponent<Grenade>() != null)
        {
            HideOwn();
            Exploder();
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag("Player"))
        {
            var flow = FindObjectOfType<GameManager>();
            // The lose view turns to the one who threw it; the bomb itself is at the lens.
            var thrower = FindObjectsOfType<Enemy>().Where(e => e.isBoss && !e.KillReported)
                .OrderBy(e => Vector3.Distance(e.transform.position, transform.position)).FirstOrDefault();
            // With no unkilled boss found, the view gets the bomb's own transform.
            flow?.Lose(flow, "a bomb reached the player", thrower != null ? thrower.transform : transform);
        }
        if (other.gameObject.CompareTag("Bullet") || other.GetComponent<Grenade>() != null)
        {
            HideOwn();
            Exploder();
        }
    }

    private void HideOwn()
    {
        // Looks on this object only, so child meshes keep showing.
        var r = GetComponent<MeshRenderer>();
        if (r != null) r.enabled = false;
    }

    public void Exploder()
    {
        // The 0.1-second delay keeps the object in place while Burst receives ballersx, which
        // starts with the bomb's own transform.
        Destroy(gameObject, 0.1f);
        LoosePieces.Burst(ballersx);
    }
}
