/*
 * Steers one agent every frame toward path[1] while reached is set, otherwise toward path[0], and
 * keeps the animator's State in step with running. Both flags are inputs that this class reads but
 * does not set.
 */
using Railshot.Platform.Animation;
using Railshot.Platform.Navigation;

namespace Railshot.Game.Enemies;

/// <summary>A harmless walker that shuttles between two waypoints.</summary>
public sealed class Patroler : Behaviour
{
    private static readonly PerEngine<Patroler> _instance = new();

    public Animator? anim;
    public NavMeshAgent? agent;
    public Transform[] path = Array.Empty<Transform>();
    public bool running;
    public bool reached;

    public static Patroler? Instance
    {
        get => _instance.Value;
        set => _instance.Value = value;
    }

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        anim = GetComponent<Animator>();
    }

    protected override void Update()
    {
        anim?.SetInteger("State", running ? 5 : 1);
        // Checked after the animator update, so a walker with fewer than two waypoints still
        // animates but keeps its destination.
        if (agent == null || path.Length < 2) return;
        var target = reached ? path[1] : path[0];
        if (target != null) agent.destination = target.position;
    }
}
