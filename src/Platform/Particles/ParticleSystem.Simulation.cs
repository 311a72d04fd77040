/*
 * Advances one particle system by a frame. Simulate emits first, then moves, so a new particle
 * already travels in the frame it appears; collision hooks run after the move loop, and the stop
 * action comes last. Particles live in the first _count slots of _particles, and Prepare must have
 * sized that array and made _rng before Spawn runs. Positions and velocities are kept in world or
 * local space according to the settings, while ray casts are done in world space.
 */
using Railshot.Platform.Rendering;

namespace Railshot.Platform.Particles;

// Simulation: emission, spawning, motion, collisions and the end of a run.
public sealed partial class ParticleSystem
{
    /// <summary>
    /// Exclusive lower end of the next burst window. PlaySelf sets it just below zero so that a
    /// burst at time 0 passes the strict comparison in Emission.
    /// </summary>
    private float _burstFrom;

    internal void Simulate(float dt)
    {
        // _finishPending keeps a stopped system running even with no particles left, so that
        // Finished is still reached.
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
            // Only the time past the delay counts as emission: with 0.03 s left and frames of 0.02
            // s, the second frame emits for 0.01 s.
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        float duration = MathF.Max(0.01f, s.duration);
        float from = _burstFrom;
        _time += dt;
        float to = _time;

        if (s.rateOverTime > 0f)
        {
            // A one-shot run is cut off at its duration: from 0.95 to 1.05 with duration 1 emits
            // for 0.05 s.
            float emitFor = s.looping ? dt : MathF.Max(0f, MathF.Min(to, duration) - MathF.Max(0f, from));
            _emitCarry += s.rateOverTime * emitFor;
            // The fraction carries over, so the rate holds at any frame rate: 30 per second at 60
            // frames gives 0.5 a frame, one particle every second frame.
            int n = (int)_emitCarry;
            _emitCarry -= n;
            for (int i = 0; i < n; i++) Spawn();
        }
        foreach (var b in s.bursts)
        {
            // The window is open below and closed above, so a burst on a frame boundary fires in
            // just one of the two frames.
            if (b.time > from && b.time <= MathF.Min(to, duration)) for (int i = 0; i < b.count; i++) Spawn();
        }

        if (_time >= duration)
        {
            if (s.looping)
            {
                // The overshoot carries into the new cycle: duration 1 and time 1.05 leave 0.05,
                // bursts from 0 to 0.05 fire below, and the next window starts at 0.05.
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
        // A full pool drops the new particle instead of replacing a living one.
        if (_count >= _particles.Length) return;
        var s = settings;
        var rng = _rng!;
        Vector3 pos, dir;
        switch (s.shape)
        {
            case ParticleShape.Sphere:
                dir = MathUtil.Normalized(rng.InsideUnitSphere() + new Vector3(0f, 1e-5f, 0f));
                if (dir == Vector3.Zero) dir = MathUtil.Up;
                // The offset lies along the direction of flight, so particles leave outward; a
                // uniform radius packs them more densely near the centre.
                pos = dir * (s.shapeRadius * rng.NextFloat(0f, 1f));
                break;
            case ParticleShape.Box:
                pos = new Vector3(rng.NextFloat(-0.5f, 0.5f) * s.shapeBox.X, rng.NextFloat(-0.5f, 0.5f) * s.shapeBox.Y, rng.NextFloat(-0.5f, 0.5f) * s.shapeBox.Z);
                dir = Vector3.UnitZ;
                break;
            default:
            {
                float a = rng.NextFloat(0f, MathF.Tau);
                // The square root spreads points evenly over the disc's area; a plain random
                // radius would crowd the middle.
                float r = MathF.Sqrt(rng.NextFloat(0f, 1f));
                var disc = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
                pos = disc * s.shapeRadius;
                // The tilt grows with distance from the axis: at 45 degrees a rim particle leaves
                // at 45, one halfway out at about 27. The clamp keeps the tangent finite. Using
                // disc rather than pos keeps the spread even with a zero radius.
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
        // The floor at zero lets strong drag stop a particle but not reverse it; drag 2 over 0.02
        // s keeps 0.96 of the velocity.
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
                // Removal copies the last particle into this slot and steps i back so the moved
                // one is still processed this frame. With i = 1 and _count = 5, slot 4 goes to
                // slot 1 and index 1 is visited again. Pool order is not kept.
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
            // The length test also guards the division by len.
            if (len < 1e-6f || !raycast!(a, seg / len, len, out var hit) || hit.gameObject is null) continue;
            // The emitter's own body (and whatever carries it) does not stop its particles.
            if (own.IsChildOf(hit.gameObject.transform)) continue;
            // Added once per particle that hits, so one object can appear several times and the
            // hook runs for each.
            _hits.Add(hit.gameObject);
            if (s.killOnCollision)
            {
                _particles[i--] = _particles[--_count];
                continue;
            }
            // Without a usable normal, the particle is turned back along its path.
            var n = hit.normal.LengthSquared() > 1e-8f ? Vector3.Normalize(hit.normal) : -seg / len;
            var v = local ? own.TransformDirection(p.Velocity) : p.Velocity;
            v = Vector3.Reflect(v, n) * s.bounce;
            // The small lift off the surface keeps the next ray from starting on it; the rest of
            // this step's travel is dropped.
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
            // Checked per hit, as is each receiver below, because an earlier hook may have
            // destroyed or disabled it.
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
        // Flags are cleared before the action so it runs once per Play. Particles from Emit alone
        // do not set _finishPending and so trigger no action.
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
        // Each channel is a clamped ramp over the hue circle: 0 gives red, 1/3 green, 0.5 cyan (0,
        // 1, 1).
        float r = Math.Clamp(MathF.Abs(h * 6f - 3f) - 1f, 0f, 1f);
        float g = Math.Clamp(2f - MathF.Abs(h * 6f - 2f), 0f, 1f);
        float b = Math.Clamp(2f - MathF.Abs(h * 6f - 4f), 0f, 1f);
        return new Color(r, g, b);
    }
}
