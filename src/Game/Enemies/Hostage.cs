using Railshot.Game.Flow;

namespace Railshot.Game.Enemies;

/// <summary>A hostage: the level is lost when an enemy part or a bullet reaches it.</summary>
public sealed class Hostage : Behaviour
{
    public GameManager? _gameManager;
    public int stage;

    // Runners after this hostage are outlined while they run.
    protected override void Awake()
    {
        if (GetComponent<ThreatOutlines>() == null) gameObject.AddComponent<ThreatOutlines>();
        FigureRim.Apply(gameObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_gameManager == null) return;
        if (other.CompareTag("Head")) _gameManager.Lose(this, "an enemy reached the hostage", transform);
        else if (other.CompareTag("Bullet")) _gameManager.Lose(this, "the hostage was shot");
    }
}
