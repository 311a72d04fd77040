namespace Railshot.Platform.Navigation;

/// <summary>
/// Walks its object over the ground plane toward <see cref="destination"/> at <see cref="speed"/>,
/// around box obstacles, turning toward where it heads, and keeps the body <see cref="baseOffset"/>
/// above the ground. Setting the same destination again costs nothing.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    /// <summary>Units per second.</summary>
    public float speed = 3.5f;

    /// <summary>Degrees per second of turning toward the heading.</summary>
    public float angularSpeed = 120f;

    /// <summary>The agent stops this far from the destination.</summary>
    public float stoppingDistance;

    /// <summary>Height of the object above the ground.</summary>
    public float baseOffset;

    /// <summary>Clearance kept from obstacles.</summary>
    public float radius = 0.5f;

    public bool updateRotation = true;

    private bool _hasDestination;
    private Vector3 _destination;
    private bool _needsPlan;
    private int _plannedVersion = -1;
    private Vector3 _velocity;
    private readonly List<Vector2> _corners = new();
    private int _next;

    public Vector3 destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    internal bool SetDestination(Vector3 target)
    {
        if (_hasDestination && (target - _destination).LengthSquared() < 1e-8f) return true;
        _destination = target;
        _hasDestination = true;
        _needsPlan = true;
        return true;
    }

    /// <summary>Holds the agent where it is, keeping its path.</summary>
    public bool isStopped { get; set; }

    /// <summary>World velocity of the last step (zero while standing).</summary>
    public Vector3 velocity => _velocity;

    /// <summary>Ground distance left along the path to the destination (0 without one).</summary>
    internal float remainingDistance
    {
        get
        {
            if (!_hasDestination) return 0f;
            var g = Ground(transform.position);
            PlanIfNeeded(g);
            return Remaining(g);
        }
    }

    /// <summary>Puts the agent at a point at once (on the ground, at its base offset).</summary>
    public void Warp(Vector3 position)
    {
        transform.position = new Vector3(position.X, GroundY + baseOffset, position.Z);
        _needsPlan = _hasDestination;
    }

    private float GroundY => NavigationSystem.Of(Engine.Current).GroundHeight;

    private static Vector2 Ground(Vector3 p) => new(p.X, p.Z);

    internal override void SetLive(bool live)
    {
        var nav = NavigationSystem.Of(Engine.Current);
        if (live) nav.AddAgent(this);
        else
        {
            nav.RemoveAgent(this);
            _velocity = Vector3.Zero;
        }
    }

    internal void Step(float dt)
    {
        var t = transform;
        var pos = t.position;
        var g = Ground(pos);
        var start = g;
        if (_hasDestination && !isStopped && speed > 0f && dt > 0f)
        {
            PlanIfNeeded(g);
            float travel = MathF.Min(speed * dt, Remaining(g) - stoppingDistance);
            while (travel > 1e-7f && _next < _corners.Count)
            {
                var d = _corners[_next] - g;
                float len = d.Length();
                if (len <= travel)
                {
                    g = _corners[_next];
                    travel -= len;
                    if (_next < _corners.Count - 1) _next++;
                    else break;
                }
                else
                {
                    g += d / len * travel;
                    travel = 0f;
                }
            }
        }
        var moved = g - start;
        _velocity = dt > 0f ? new Vector3(moved.X, 0f, moved.Y) / dt : Vector3.Zero;
        var placed = new Vector3(g.X, GroundY + baseOffset, g.Y);
        if (placed != pos) t.position = placed;
        if (updateRotation && moved.LengthSquared() > 1e-10f)
        {
            var want = Rotations.LookRotation(new Vector3(moved.X, 0f, moved.Y), MathUtil.Up);
            t.rotation = Rotations.RotateTowards(t.rotation, want, angularSpeed * dt);
        }
    }

    private float Remaining(Vector2 g)
    {
        if (_corners.Count == 0) return 0f;
        int i = Math.Min(_next, _corners.Count - 1);
        float sum = Vector2.Distance(g, _corners[i]);
        for (; i < _corners.Count - 1; i++) sum += Vector2.Distance(_corners[i], _corners[i + 1]);
        return sum;
    }

    private void PlanIfNeeded(Vector2 from)
    {
        var nav = NavigationSystem.Of(Engine.Current);
        if (!_needsPlan && _plannedVersion == nav.ObstacleVersion && _corners.Count > 0) return;
        _needsPlan = false;
        _plannedVersion = nav.ObstacleVersion;
        _next = 0;
        PathPlanner.Plan(nav.Obstacles, radius, from, Ground(_destination), _corners);
    }
}
