using Railshot.Platform.Physics;

namespace Railshot.Platform.Particles;

/// <summary>Moves the engine's live particle systems once per frame, after animators and agents.</summary>
internal sealed class ParticleSimulation : EngineSystem
{
    private readonly List<ParticleSystem> _systems = new();
    private int _seeds;
    private int _cosmeticSeeds;

    public ParticleSimulation(Engine engine)
    {
        Engine = engine;
        Raycast = PhysicsRaycast;
    }

    public static ParticleSimulation Of(Engine engine) => engine.Service(static e => new ParticleSimulation(e));

    internal Engine Engine { get; }

    /// <summary>How particles find colliders; the physics world's ray cast unless a test puts in its own.</summary>
    internal ParticleRaycast Raycast { get; set; }

    internal int NextSeed() => unchecked(Engine.Seed * 7919 + ++_seeds * 104729);

    internal int NextCosmeticSeed() => unchecked(Engine.Seed * 6007 + ++_cosmeticSeeds * 92821 + 17);

    internal void Add(ParticleSystem s) => _systems.Add(s);

    internal void Remove(ParticleSystem s) => _systems.Remove(s);

    internal override void Update(float dt)
    {
        float unscaled = Engine.Clock.unscaledDeltaTime;
        // Hooks called from a system may start or stop others: walk a stable range.
        int count = _systems.Count;
        for (int i = 0; i < count && i < _systems.Count; i++)
        {
            var s = _systems[i];
            try
            {
                s.Simulate(s.useUnscaledTime ? unscaled : dt);
            }
            catch (Exception ex)
            {
                Engine.ReportException(null, "ParticleSystem", ex);
            }
        }
    }

    private static bool PhysicsRaycast(Vector3 origin, Vector3 direction, float maxDistance, out ParticleHit hit)
    {
        if (Physics.Physics.Raycast(origin, direction, out var rh, maxDistance) && rh.collider is not null)
        {
            hit = new ParticleHit { gameObject = rh.collider.gameObject, point = rh.point, normal = rh.normal, distance = rh.distance };
            return true;
        }
        hit = default;
        return false;
    }
}
