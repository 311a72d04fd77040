using Railshot.Platform.Rendering;

namespace Railshot.Platform.Particles;

/// <summary>
/// Emits, moves and hands to the renderer a pool of billboard particles: continuous emission and
/// bursts, gravity and drag, colour and size over life, and collisions that call the particle-collision
/// hook of the behaviours on this object with the object struck. Nothing is allocated per frame.
/// </summary>
public sealed class ParticleSystem : Component, IBillboardSource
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

    public bool isEmitting => _emitting;

    public bool isStopped => !_playing && _count == 0;

    public int particleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => _time;

    /// <summary>Replaces the settings with a copy of a named preset; false for an unknown name.</summary>
    public bool UsePreset(string presetName)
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

    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren) ForChildren(static s => s._count = 0);
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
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
        _rng ??= new RandomSource(ParticleSimulation.Of(Engine.Current).NextSeed());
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

    // ---- simulation ------------------------------------------------------------------------------

    private float _burstFrom;

    internal void Simulate(float dt)
    {
        if (dt <= 0f || !_playing && _count == 0 && !_finishPending) return;
        var s = settings;
        if (_emitting) Emission(dt, s);
        Move(dt, s);
        DeliverHits();
        if (_finishPending && !_emitting && _count == 0) Finished();
    }

    private void Emission(float dt, ParticleSettings s)
    {
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        float duration = MathF.Max(0.01f, s.duration);
        float from = _burstFrom;
        _time += dt;
        float to = _time;

        if (s.rateOverTime > 0f)
        {
            float emitFor = s.looping ? dt : MathF.Max(0f, MathF.Min(to, duration) - MathF.Max(0f, from));
            _emitCarry += s.rateOverTime * emitFor;
            int n = (int)_emitCarry;
            _emitCarry -= n;
            for (int i = 0; i < n; i++) Spawn();
        }
        foreach (var b in s.bursts)
        {
            if (b.time > from && b.time <= MathF.Min(to, duration)) for (int i = 0; i < b.count; i++) Spawn();
        }

        if (_time >= duration)
        {
            if (s.looping)
            {
                _time -= duration;
                // Bursts of the cycle that starts now are still to come.
                foreach (var b in s.bursts)
                    if (b.time <= _time) for (int i = 0; i < b.count; i++) Spawn();
                _burstFrom = _time;
            }
            else
            {
                _emitting = false;
            }
        }
        else
        {
            _burstFrom = to;
        }
    }

    private void Spawn()
    {
        if (_count >= _particles.Length) return;
        var s = settings;
        var rng = _rng!;
        Vector3 pos, dir;
        switch (s.shape)
        {
            case ParticleShape.Sphere:
                dir = MathUtil.Normalized(rng.InsideUnitSphere() + new Vector3(0f, 1e-5f, 0f));
                if (dir == Vector3.Zero) dir = MathUtil.Up;
                pos = dir * (s.shapeRadius * rng.NextFloat(0f, 1f));
                break;
            case ParticleShape.Box:
                pos = new Vector3(rng.NextFloat(-0.5f, 0.5f) * s.shapeBox.X, rng.NextFloat(-0.5f, 0.5f) * s.shapeBox.Y, rng.NextFloat(-0.5f, 0.5f) * s.shapeBox.Z);
                dir = Vector3.UnitZ;
                break;
            default:
            {
                float a = rng.NextFloat(0f, MathF.Tau);
                float r = MathF.Sqrt(rng.NextFloat(0f, 1f));
                var disc = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
                pos = disc * s.shapeRadius;
                float spread = MathF.Tan(Math.Clamp(s.shapeAngle, 0f, 89f) * MathUtil.Deg2Rad);
                dir = Vector3.Normalize(new Vector3(disc.X * spread, disc.Y * spread, 1f));
                break;
            }
        }
        if (s.simulationSpace == SimulationSpace.World)
        {
            var t = transform;
            pos = t.TransformPoint(pos);
            dir = t.TransformDirection(dir);
        }
        Color color;
        if (s.randomHue)
        {
            color = FromHue(rng.NextFloat(0f, 1f));
            color.a = s.startColor.a;
        }
        else
        {
            color = Color.Lerp(s.startColor, s.startColor2, rng.NextFloat(0f, 1f));
        }
        _particles[_count++] = new Particle
        {
            Position = pos,
            Velocity = dir * rng.NextFloat(s.startSpeed.X, s.startSpeed.Y),
            Age = 0f,
            Lifetime = MathF.Max(0.01f, rng.NextFloat(s.startLifetime.X, s.startLifetime.Y)),
            Size = rng.NextFloat(s.startSize.X, s.startSize.Y),
            Color = color,
            Rotation = s.randomRotation ? rng.NextFloat(0f, 360f) : 0f,
            Spin = s.spin == Vector2.Zero ? 0f : rng.NextFloat(s.spin.X, s.spin.Y) * (rng.NextUInt() % 2 == 0 ? 1f : -1f),
        };
    }

    private void Move(float dt, ParticleSettings s)
    {
        var accel = Physics.Physics.gravity * s.gravityModifier + s.force;
        bool local = s.simulationSpace == SimulationSpace.Local;
        if (local && accel != Vector3.Zero) accel = transform.InverseTransformDirection(accel);
        float keep = s.drag > 0f ? MathF.Max(0f, 1f - s.drag * dt) : 1f;
        bool collide = s.collision;
        var raycast = collide ? ParticleSimulation.Of(Engine.Current).Raycast : null;
        var own = transform;

        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i--] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + accel * dt) * keep;
            var before = p.Position;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            if (!collide) continue;

            var a = local ? own.TransformPoint(before) : before;
            var b = local ? own.TransformPoint(p.Position) : p.Position;
            var seg = b - a;
            float len = seg.Length();
            if (len < 1e-6f || !raycast!(a, seg / len, len, out var hit) || hit.gameObject is null) continue;
            // The emitter's own body (and whatever carries it) does not stop its particles.
            if (own.IsChildOf(hit.gameObject.transform)) continue;
            _hits.Add(hit.gameObject);
            if (s.killOnCollision)
            {
                _particles[i--] = _particles[--_count];
                continue;
            }
            var n = hit.normal.LengthSquared() > 1e-8f ? Vector3.Normalize(hit.normal) : -seg / len;
            var v = local ? own.TransformDirection(p.Velocity) : p.Velocity;
            v = Vector3.Reflect(v, n) * s.bounce;
            var at = hit.point + n * 0.01f;
            p.Velocity = local ? own.InverseTransformDirection(v) : v;
            p.Position = local ? own.InverseTransformPoint(at) : at;
        }
    }

    private void DeliverHits()
    {
        if (_hits.Count == 0) return;
        var engine = Engine.Current;
        _receivers.Clear();
        gameObject.CollectOwn(_receivers);
        for (int h = 0; h < _hits.Count; h++)
        {
            var struck = _hits[h];
            if (struck.IsDestroyed) continue;
            for (int i = 0; i < _receivers.Count; i++)
            {
                var r = _receivers[i];
                if (!r.Live || r.IsDestroyed || (r.Hooks & HookSet.ParticleCollision) == 0) continue;
                engine.Deliver(r, "OnParticleCollision", struck, static (x, g) => x.OnParticleCollision(g));
            }
        }
        _hits.Clear();
        _receivers.Clear();
    }

    private void Finished()
    {
        _playing = false;
        _finishPending = false;
        switch (stopAction)
        {
            case ParticleStopAction.Destroy: Destroy(gameObject); break;
            case ParticleStopAction.Disable: gameObject.SetActive(false); break;
        }
    }

    private static Color FromHue(float h)
    {
        float r = Math.Clamp(MathF.Abs(h * 6f - 3f) - 1f, 0f, 1f);
        float g = Math.Clamp(2f - MathF.Abs(h * 6f - 2f), 0f, 1f);
        float b = Math.Clamp(2f - MathF.Abs(h * 6f - 4f), 0f, 1f);
        return new Color(r, g, b);
    }

    // ---- drawing ---------------------------------------------------------------------------------

    public bool IsVisible => _live && _count > 0;

    public void CollectBillboards(List<Billboard> into)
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
