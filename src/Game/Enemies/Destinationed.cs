namespace Railshot.Game.Enemies;

/// <summary>A waypoint of the walker: "1" sends it on, "2" sends it back.</summary>
public sealed class Destinationed : Behaviour
{
    public GameObject? Enemy;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        Log.Info("compare");
        var walker = Enemy != null ? Enemy.GetComponent<Patroler>() : null;
        if (walker == null) return;
        if (gameObject.name == "1") walker.reached = true;
        else if (gameObject.name == "2") walker.reached = false;
    }
}
