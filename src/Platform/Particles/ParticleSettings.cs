namespace Railshot.Platform.Particles;

/// <summary>
/// How a particle system emits and moves its particles. Ranges are (minimum, maximum). Named presets
/// come from <see cref="ParticlePresets"/>; a system takes its own copy of a preset when it starts.
/// </summary>
[Serializable]
public sealed class ParticleSettings
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 1f;

    public bool looping = true;

    public float startDelay;

    public Vector2 startLifetime = new(1f, 1f);

    public Vector2 startSpeed = new(5f, 5f);

    public Vector2 startSize = new(0.2f, 0.2f);

    /// <summary>Each particle's colour is picked between these two.</summary>
    public Color startColor = Color.white;

    public Color startColor2 = Color.white;

    /// <summary>Ignore the start colours' hue and pick a bright random one per particle (confetti).</summary>
    public bool randomHue;

    /// <summary>Blend the colour toward <see cref="endColor"/> over the particle's life.</summary>
    public bool tintOverLife;

    public Color endColor = Color.white;

    /// <summary>Alpha multiplier reached at the end of life (1 keeps it, 0 fades out).</summary>
    public float endAlpha = 1f;

    /// <summary>Size multiplier reached at the end of life.</summary>
    public float endSize = 1f;

    /// <summary>Share of the world's gravity that pulls the particles.</summary>
    public float gravityModifier;

    /// <summary>A constant acceleration in world space (wind).</summary>
    public Vector3 force;

    /// <summary>Share of the speed lost per second.</summary>
    public float drag;

    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime = 10f;

    public List<ParticleBurst> bursts = new();

    public ParticleShape shape = ParticleShape.Cone;

    /// <summary>Half-angle of the cone, degrees.</summary>
    public float shapeAngle = 25f;

    public float shapeRadius = 0.1f;

    public Vector3 shapeBox = Vector3.One;

    /// <summary>Random start rotation in the view plane.</summary>
    public bool randomRotation;

    /// <summary>Spin, degrees per second (minimum, maximum).</summary>
    public Vector2 spin;

    public int maxParticles = 200;

    public SimulationSpace simulationSpace = SimulationSpace.World;

    /// <summary>Particles strike colliders (and report it to the system's object).</summary>
    public bool collision;

    /// <summary>A particle that strikes something dies; otherwise it bounces by <see cref="bounce"/>.</summary>
    public bool killOnCollision = true;

    public float bounce = 0.3f;

    /// <summary>
    /// Only to be looked at (a puff, a flash): its randomness comes from a stream of its own, so adding or
    /// dropping such an effect never changes where the particles that hit things fly.
    /// </summary>
    public bool cosmetic;

    /// <summary>Set on the shared copies handed out by name; a system copies it before use.</summary>
    public bool isPreset;

    internal ParticleSettings Clone()
    {
        var c = (ParticleSettings)MemberwiseClone();
        c.bursts = bursts.Select(b => new ParticleBurst { time = b.time, count = b.count }).ToList();
        c.isPreset = false;
        return c;
    }
}
