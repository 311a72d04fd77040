namespace Railshot.Game.Playground;

/// <summary>Keeps one copy of a template standing here: a burst target figure comes back a moment later.</summary>
public sealed class Respawner : Behaviour
{
    public GameObject? template;
    public float delay = 1.5f;
    public GameObject? current;
    public string station = "";

    private float _gone;

    protected override void Start() => Spawn();

    protected override void Update()
    {
        if (current != null) return;
        _gone += Time.deltaTime;
        if (_gone < delay) return;
        if (station.Length > 0) PlaygroundCounters.Add(station, "figures burst");
        Spawn();
    }

    private void Spawn()
    {
        _gone = 0f;
        if (template == null) return;
        current = Instantiate(template, transform.position, transform.rotation);
        current.transform.SetParent(transform, true);
    }
}
