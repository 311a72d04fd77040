/*
 * Runs particle systems in a headless host and checks emission counts, collisions, lifetime,
 * registration for drawing and use of the random sequence. The System helper builds a system on an
 * inactive object and then activates it, so settings are in place before it wakes. Tests then step
 * the host and read particleCount, or gather billboards through the render registry to see
 * particle positions. Counts are mostly checked as ranges, because the frame on which a particle
 * appears or dies may shift by one.
 */
using Railshot.Platform.Animation;
using Railshot.Platform.Particles;
using Railshot.Platform.Rendering;

namespace Railshot.Platform.Tests.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class HitRecorder : Behaviour
    {
        public readonly List<GameObject> Struck = new();
        protected internal override void OnParticleCollision(GameObject other) => Struck.Add(other);
    }

    /// <summary>
    /// Waking happens on activation, so the object stays inactive until settings and playOnAwake
    /// are assigned; otherwise the system could wake with defaults.
    /// </summary>
    private static ParticleSystem System(ParticleSettings settings, bool play = true)
    {
        var go = new GameObject("fx");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.settings = settings;
        ps.playOnAwake = play;
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void A_particle_striking_a_collider_calls_the_hook_with_the_struck_object()
    {
        var wall = new GameObject("Head") { tag = "Head" };
        // The physics world lives elsewhere; a wall across z = 5 stands in for it.
        ParticleSimulation.Of(_host.Engine).Raycast = (Vector3 o, Vector3 d, float max, out ParticleHit hit) =>
        {
            hit = default;
            if (d.Z <= 0f || o.Z > 5f) return false;
            // Solves o.Z + t * d.Z = 5 for t. From z = 4 with d.Z = 1, t is 1: a hit if max is at
            // least 1, otherwise a miss. Rays that run level with the wall or away from it were
            // turned down above, which also avoids dividing by zero. Using t as the distance
            // relies on d having unit length.
            float t = (5f - o.Z) / d.Z;
            if (t > max) return false;
            hit = new ParticleHit { gameObject = wall, point = o + d * t, normal = -Vector3.UnitZ, distance = t };
            return true;
        };
        var ps = System(ParticlePresets.Create("bullet stream")!);
        // The recorder sits on the emitting object, not on the wall: the hook is called there and
        // is passed the struck object.
        var recorder = ps.gameObject.AddComponent<HitRecorder>();
        _host.StepSeconds(1f);

        Assert.NotEmpty(recorder.Struck);
        Assert.All(recorder.Struck, g => Assert.Same(wall, g));
        // Struck particles die at the wall; none gets past it.
        Assert.All(Billboards(), b => Assert.True(b.Position.Z <= 5.01f));
        // Taken before Stop, so it covers one second of flight. The range below reaches further
        // down than up from 30, as the last particles emitted have not yet arrived.
        int hits = recorder.Struck.Count;
        ps.Stop();
        _host.StepSeconds(1.5f);
        Assert.Equal(0, ps.particleCount);
        Assert.InRange(hits, 20, 32); // about 30 a second
    }

    [Fact]
    public void Bursts_rates_gravity_and_the_end_of_a_one_shot_effect()
    {
        // The numbers make the counts predictable: 10 from the burst plus 20 a second for 1 s is
        // 30, and a fixed 2 s lifetime keeps them all alive until emission ends. Zero speed and
        // zero radius leave gravity as the only cause of movement.
        var settings = new ParticleSettings
        {
            looping = false, duration = 1f, rateOverTime = 20f,
            bursts = { new ParticleBurst { time = 0f, count = 10 } },
            startLifetime = new(2f, 2f), startSpeed = new(0f, 0f), gravityModifier = 1f, shapeRadius = 0f,
        };
        var ps = System(settings);
        ps.stopAction = ParticleStopAction.Destroy;
        _host.Step();
        Assert.InRange(ps.particleCount, 10, 11);
        Assert.True(ps.isPlaying);
        _host.StepSeconds(1f);
        Assert.InRange(ps.particleCount, 29, 31);
        Assert.False(ps.isEmitting);
        Assert.All(Billboards(), b => Assert.True(b.Position.Y < 0f)); // falling
        // The last particle is born at about 1 s and lives 2 s, so it is gone by about 3 s; this
        // step reaches just past 3.1 s.
        _host.StepSeconds(2.1f);
        // The variable still holds a reference, so this relies on the engine's own == treating a
        // destroyed object as null; Assert.Null would look at the reference and fail.
        Assert.True(ps == null); // the last particle gone, the one-shot object goes too
    }

    [Fact]
    public void Stop_ends_emission_at_once_and_play_starts_a_new_cycle()
    {
        var ps = System(ParticlePresets.Create("water jet")!, play: false);
        // Half a second without a particle shows that playOnAwake = false holds until Play is
        // called.
        _host.StepSeconds(0.5f);
        Assert.Equal(0, ps.particleCount);
        ps.Play();
        _host.StepSeconds(0.5f);
        int n = ps.particleCount;
        Assert.InRange(n, 25, 35);
        ps.Stop();
        // isPlaying turns false at once, although particles are still in the air.
        Assert.False(ps.isPlaying);
        _host.Step();
        Assert.True(ps.particleCount <= n);
        Assert.True(ps.particleCount > 0); // particles out keep flying
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        // Emit works on a stopped system and shows in the count without a step.
        ps.Emit(5);
        Assert.Equal(5, ps.particleCount);
    }

    [Fact]
    public void Systems_register_billboards_only_while_active()
    {
        var ps = System(ParticlePresets.Create("hit sparks")!);
        var registry = RenderRegistry.Of(_host.Engine);
        Assert.Contains(ps, registry.Billboards);
        _host.Step();
        Assert.True(ps.IsVisible);
        ps.gameObject.SetActive(false);
        // Checked without a step in between: deactivation itself must take the system out of the
        // registry.
        Assert.DoesNotContain(ps, registry.Billboards);
        ps.gameObject.SetActive(true);
        _host.Step();
        Assert.True(ps.particleCount > 0); // plays again when shown again
    }

    [Theory]
    [MemberData(nameof(PresetNames))]
    public void Every_preset_resolves_by_name_and_emits(string name)
    {
        // Must come before the lookup, which finds presets by name among the installed assets.
        MotionAssets.Install(_host.Engine);
        var settings = Assets.Of(_host.Engine).Get<ParticleSettings>(name);
        Assert.NotNull(settings);
        Assert.True(settings!.isPreset);
        var ps = System(settings);
        Assert.NotSame(settings, ps.settings); // its own copy: tuning one never touches the shared preset
        // Keeps the highest count over the frames, because a short effect may already be empty by
        // the last one.
        int most = 0;
        for (int i = 0; i < 12; i++)
        {
            _host.Step();
            most = Math.Max(most, ps.particleCount);
        }
        Assert.True(most > 0);
        Assert.Equal(0, _host.Engine.ExceptionCount);
    }

    public static TheoryData<string> PresetNames() => new(ParticlePresets.Names);

    /// <summary>
    /// The second case guards the first: a non-cosmetic effect must shift the stream's positions,
    /// which proves that the comparison can notice a disturbed random sequence.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_looks_only_effect_played_first_leaves_a_later_streams_particles_where_they_were(bool cosmetic, bool same)
    {
        static List<Vector3> Stream(bool withEffectFirst, bool cosmetic)
        {
            // Each run has a host of its own with the same seed, so the effect played first is the
            // only difference between the two runs.
            using var host = new HeadlessHost(seed: 3);
            if (withEffectFirst)
            {
                var puff = ParticlePresets.Create("impact puff")!;
                puff.cosmetic = cosmetic;
                var go = new GameObject("Puff");
                go.SetActive(false);
                go.AddComponent<ParticleSystem>().settings = puff;
                go.SetActive(true);
                // Lets the puff emit, and so draw its random numbers, before the stream exists.
                host.Step();
            }
            var stream = new GameObject("Stream");
            var ps = stream.AddComponent<ParticleSystem>();
            ps.playOnAwake = false;
            ps.settings = ParticlePresets.Create("pellet burst")!;
            ps.Play();
            host.Step(3);
            var list = new List<Billboard>();
            ((IBillboardSource)ps).CollectBillboards(list);
            return list.Select(b => b.Position).ToList();
        }

        var alone = Stream(false, cosmetic);
        Assert.NotEmpty(alone);
        Assert.Equal(same, alone.SequenceEqual(Stream(true, cosmetic)));
    }

    /// <summary>
    /// Gathers from every visible source registered in this test's host, not from one system alone.
    /// </summary>
    private List<Billboard> Billboards()
    {
        var list = new List<Billboard>();
        foreach (var s in RenderRegistry.Of(_host.Engine).Billboards) if (s.IsVisible) s.CollectBillboards(list);
        return list;
    }
}
