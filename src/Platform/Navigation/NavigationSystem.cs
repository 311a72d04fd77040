namespace Railshot.Platform.Navigation;

/// <summary>
/// The level's walkable ground: a plane at <see cref="GroundHeight"/> with box obstacles. Moves the
/// live agents once per frame, after the behaviours' updates.
/// </summary>
internal sealed class NavigationSystem : EngineSystem
{
    private readonly List<NavMeshAgent> _agents = new();
    private readonly List<NavMeshObstacle> _obstacles = new();

    public static NavigationSystem Of(Engine engine) => engine.Service(static _ => new NavigationSystem());

    /// <summary>Height of the ground plane the agents walk on.</summary>
    public float GroundHeight { get; set; }

    /// <summary>Grows whenever an obstacle appears, goes or moves; agents re-plan when it changes.</summary>
    internal int ObstacleVersion { get; private set; }

    internal IReadOnlyList<NavMeshObstacle> Obstacles => _obstacles;

    internal void AddAgent(NavMeshAgent a) => _agents.Add(a);

    internal void RemoveAgent(NavMeshAgent a) => _agents.Remove(a);

    internal void AddObstacle(NavMeshObstacle o)
    {
        _obstacles.Add(o);
        ObstacleVersion++;
    }

    internal void RemoveObstacle(NavMeshObstacle o)
    {
        if (_obstacles.Remove(o)) ObstacleVersion++;
    }

    internal override void Update(float dt)
    {
        foreach (var o in _obstacles)
            if (o.Moved()) ObstacleVersion++;
        for (int i = 0; i < _agents.Count; i++) _agents[i].Step(dt);
    }
}
