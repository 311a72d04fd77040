using Railshot.Platform.Rendering;

namespace Railshot.Platform.Particles;

/// <summary>
/// Emits, moves and hands to the renderer a pool of billboard particles: continuous emission and
/// bursts, gravity and drag, colour and size over life, and collisions that call the particle-collision
/// hook of the behaviours on this object with the object struck. Nothing is allocated per frame.
/// </summary>
public sealed partial class ParticleSystem : Component, IBillboardSource, IStockReady
{
    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public Color Color;
        public float Rotation;
        public float Spin;
    }

    /// <summary>How it emits; bind a preset by name in scene data ("hit sparks").</summary>
    public ParticleSettings settings = new();

    /// <summary>Plays whenever the object becomes active.</summary>
    public bool playOnAwake = true;

    public ParticleStopAction stopAction = ParticleStopAction.None;

    public bool useUnscaledTime;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _playing;
    private bool _emitting;
    private float _time;
    private float _delayLeft;
    private float _emitCarry;
    private bool _live;
    private bool _finishPending;
    private RandomSource? _rng;
    private readonly List<GameObject> _hits = new();
    private readonly List<Behaviour> _receivers = new();

    /// <summary>Played and not stopped: emitting, or showing the last particles of a finished cycle. False at once after <see cref="Stop"/>.</summary>
    public bool isPlaying => _playing;

    internal bool isEmitting => _emitting;

    internal int particleCount => _count;

    /// <summary>Replaces the settings with a copy of a named preset; false for an unknown name.</summary>
    internal bool UsePreset(string presetName)
    {
        var s = ParticlePresets.Create(presetName);
        if (s is null) return false;
        settings = s;
        EnsureCapacity();
        return true;
    }

    // ---- control --------------------------------------------------------------------------------

    /// <summary>Starts emitting from the beginning of a cycle (this system and, by default, those below it).</summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) ForChildren(static s => s.PlaySelf());
    }

    /// <summary>Stops emitting; particles already out live on unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        StopSelf(clear);
        if (withChildren)
        {
            if (clear) ForChildren(static s => s.StopSelf(true));
            else ForChildren(static s => s.StopSelf(false));
        }
    }

    internal void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren) ForChildren(static s => s._count = 0);
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    internal void Emit(int count)
    {
        Prepare();
        for (int i = 0; i < count; i++) Spawn();
    }

    private void PlaySelf()
    {
        Prepare();
        _playing = true;
        _emitting = true;
        _finishPending = true;
        _time = 0f;
        _emitCarry = 0f;
        _delayLeft = settings.startDelay;
        _burstFrom = -1e-5f;
    }

    private void StopSelf(bool clear)
    {
        _emitting = false;
        _playing = false;
        if (clear) _count = 0;
    }

    private void ForChildren(Action<ParticleSystem> act)
    {
        // Called every frame by weapons that stop their stream while idle: skip the search when it cannot find anything.
        if (transform.childCount == 0) return;
        foreach (var s in gameObject.GetComponentsInChildren<ParticleSystem>(true))
            if (!ReferenceEquals(s, this)) act(s);
    }

    private void Prepare()
    {
        if (settings.isPreset) settings = settings.Clone();
        EnsureCapacity();
        var sim = ParticleSimulation.Of(Engine.Current);
        _rng ??= new RandomSource(settings.cosmetic ? sim.NextCosmeticSeed() : sim.NextSeed());
    }

    /// <summary>A stocked copy gets its own settings and its particles' room ahead; its random stream still comes at its first play.</summary>
    void IStockReady.ReadyInStock()
    {
        if (settings.isPreset) settings = settings.Clone();
        EnsureCapacity();
    }

    private void EnsureCapacity()
    {
        int max = Math.Max(1, settings.maxParticles);
        if (_particles.Length == max) return;
        Array.Resize(ref _particles, max);
        _count = Math.Min(_count, max);
    }

    // ---- lifecycle -------------------------------------------------------------------------------

    internal override void SetLive(bool live)
    {
        if (live == _live) return;
        _live = live;
        var engine = Engine.Current;
        var sim = ParticleSimulation.Of(engine);
        var registry = RenderRegistry.Of(engine);
        if (live)
        {
            sim.Add(this);
            registry.Billboards.Add(this);
            if (playOnAwake) PlaySelf();
        }
        else
        {
            sim.Remove(this);
            registry.Billboards.Remove(this);
            _count = 0;
            _playing = _emitting = _finishPending = false;
        }
    }

    // ---- drawing ---------------------------------------------------------------------------------

    public bool IsVisible => _live && _count > 0;

    void IBillboardSource.CollectBillboards(List<Billboard> into)
    {
        var s = settings;
        bool local = s.simulationSpace == SimulationSpace.Local;
        var t = transform;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float k = p.Age / p.Lifetime;
            var c = p.Color;
            if (s.tintOverLife)
            {
                c.r += (s.endColor.r - c.r) * k;
                c.g += (s.endColor.g - c.g) * k;
                c.b += (s.endColor.b - c.b) * k;
            }
            c.a *= 1f + (s.endAlpha - 1f) * k;
            into.Add(new Billboard
            {
                Position = local ? t.TransformPoint(p.Position) : p.Position,
                Size = p.Size * (1f + (s.endSize - 1f) * k),
                Color = c,
                Rotation = p.Rotation,
            });
        }
    }
}
