using Railshot.Game.Flow;
using Railshot.Game.Weapons;

namespace Railshot.Game.Enemies;

/// <summary>A trap's volume: "Snake" wounds body parts, "Fan" zeroes them and blows balls away, anything else zeroes them.</summary>
public sealed class ObstacleCollider : Behaviour
{
    public float force = 10f;
    public float snakeDamage = 0.5f;

    private bool? _trapVolume;

    /// <summary>The volume a trap's button arms (or a ball trap drops): the report counts the trap going off, not each of its touches.</summary>
    internal bool IsTrapVolume => _trapVolume ??= FindObjectsOfType<Buttoner>().Any(b => b.obstacleCollider == gameObject);

    protected override void OnTriggerEnter(Collider other)
    {
        Touch(other.gameObject);
        if (name == "Fan" && other.CompareTag("Balls"))
        {
            var body = other.GetComponent<Rigidbody>();
            body?.AddForce(-transform.up * force, ForceMode.Impulse);
        }
    }

    protected override void OnCollisionEnter(Collision collision) => Touch(collision.gameObject);

    private void Touch(GameObject other)
    {
        if (!other.CompareTag("Head")) return;
        var split = other.GetComponent<MeshSplit>();
        if (split != null)
        {
            split.health = name == "Snake" ? split.health - snakeDamage : 0f;
            if (!IsTrapVolume) RunStats.Current.HazardWentOff(HazardKinds.OfObstacle(name));
        }
        other.GetComponent<Bomb>()?.Exploder();
    }
}
