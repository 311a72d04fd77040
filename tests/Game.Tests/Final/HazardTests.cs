/*
 * Plays hazards through the real behaviours in a headless world: a target ball, an explosive
 * barrel, a snake, a floor fan and a ball trap. Four tests put their props together in code inside
 * a PropsHost, and the last takes its button and ball from a LevelHost. The host comes first in
 * each test, because PropsHost makes its engine current in its constructor and the objects are
 * created after that. A test then fires projectiles or calls the hit method directly, steps until
 * a flag turns, and reads back colliders, colours, sound counts, log lines and the hazard counts
 * in RunStats.Current.
 */
using Railshot.Game.Enemies;
using Railshot.Game.Tests.Support;
using Railshot.Game.Weapons;
using Railshot.Platform.Audio;
using Railshot.Platform.Particles;
using Railshot.Platform.Physics;
using Railshot.Platform.Rendering;

namespace Railshot.Game.Tests.Final;

public sealed class HazardTests
{
    /// <summary>Counts the bullets and grenades that reach a trigger, to show a second hit did arrive.</summary>
    private sealed class ShotCounter : Behaviour
    {
        /// <summary>
        /// Goes up once per collider that enters, by tag or by component, so the untagged grenade
        /// below counts as well as the bullet.
        /// </summary>
        public int Entries;

        protected override void OnTriggerEnter(Collider other)
        {
            if (other.CompareTag("Bullet") || other.GetComponent<Grenade>() != null) Entries++;
        }
    }

    [Fact]
    public void A_grenade_through_a_balls_trigger_bursts_it_once_and_a_second_hit_adds_nothing()
    {
        using var world = new PropsHost();
        // Holds the score the ball adds to: 1 after the burst, and still 1 after the later hits.
        var round = new GameObject("FinalRound").AddComponent<FinalRound>();
        new GameObject("Rig").AddComponent<Railshot.Platform.CameraRig.VirtualCamera>().gameObject.AddComponent<AudioSource>();
        var ballObject = new GameObject("TargetBall");
        ballObject.transform.position = new Vector3(0f, 2f, 10f);
        var trigger = ballObject.AddComponent<SphereCollider>();
        trigger.radius = 0.5f;
        trigger.isTrigger = true;
        var look = PropsHost.Painted(ballObject);
        // Sits on the same object as the ball, so both see the same trigger entries and the
        // counter proves that the second hit arrived.
        var counter = ballObject.AddComponent<ShotCounter>();
        var ball = ballObject.AddComponent<FinalBall>();
        ball.ballersx = new[] { ballObject.transform };
        ball.ballSFX = PropsHost.Clip("ball");
        Assert.NotNull(ball.audiox);
        // Read before the hit, so that the check at the end can tell one pitch step from two.
        float pitch = ball.audiox!.pitch;

        // An untagged grenade, then a bullet close behind it on the same line.
        var grenade = PropsHost.Projectile("Grenade", new Vector3(0f, 2f, 7f), new Vector3(0f, 0f, 20f), tag: GameObject.Untagged).AddComponent<Grenade>();
        grenade.gun = null;
        // Starts 0.6 behind the grenade at the same speed of 20. With radii of 0.5 and 0.15 the
        // grenade touches the ball after 2.35 units and the bullet after 2.95, so they arrive 0.03
        // s apart and the burst is seen with one entry counted.
        PropsHost.Projectile("Bullet", new Vector3(0f, 2f, 6.4f), new Vector3(0f, 0f, 20f));

        world.Host.StepUntil(() => ball.exploded, 30);
        Assert.True(ball.exploded, "the grenade did not burst the ball");
        Assert.Equal(1, counter.Entries);
        Assert.Equal(LoosePieces.Grey, look.material.color);
        Assert.Equal(1f, round.finalScore);
        // A destroyed ball also ends the wait, since a destroyed object compares equal to null. A
        // bullet that came too late then fails on the count below.
        world.Host.StepUntil(() => counter.Entries >= 2 || ballObject == null, 10);
        Assert.Equal(2, counter.Entries);
        // A third request to burst, made directly and with no projectile, while the ball is
        // already marked as exploded.
        ball.Exploder();
        world.StepSeconds(0.2f);

        Assert.Equal(1f, round.finalScore);
        // The ball has been destroyed by now, but the reference kept here can still be read. The
        // pitch stands one step above its first value, although three hits came in.
        Assert.Equal(pitch + FinalBall.PitchStep, ball.audiox.pitch, 5);
        Assert.Equal(1, world.Sounds.PlayCount("ball"));
        Assert.True(ballObject == null, "the burst ball is gone a tenth of a second later");
        Assert.Equal(0, world.Engine.ExceptionCount);
    }

    /// <summary>
    /// How the barrel is hit: two bodies against a solid collider, two bodies entering a trigger,
    /// or two direct calls. It is public because a public test method takes it as a parameter.
    /// </summary>
    public enum BarrelHit { Collision, Trigger, Minigun }

    /// <summary>
    /// The second value is the log text expected exactly once. With null, neither of the two texts
    /// may appear.
    /// </summary>
    [Theory]
    [InlineData(BarrelHit.Collision, null)]
    [InlineData(BarrelHit.Trigger, "ff")]
    [InlineData(BarrelHit.Minigun, "ffddsf")]
    public void A_barrel_hit_twice_in_one_step_explodes_once_and_logs_at_most_once(BarrelHit how, string? line)
    {
        using var world = new PropsHost();
        var speaker = new GameObject("Speaker").AddComponent<AudioSource>();
        speaker.playOnAwake = false;
        var barrel = new GameObject("Barrel");
        barrel.transform.position = new Vector3(0f, 1f, 0f);
        var body = barrel.AddComponent<CapsuleCollider>();
        body.radius = 0.5f;
        body.height = 1f;
        body.isTrigger = how == BarrelHit.Trigger;
        var blast = barrel.AddComponent<SphereCollider>();
        blast.radius = 3f;
        blast.isTrigger = true;
        // Off at the start, so that finding it enabled later can only be the work of the
        // explosion.
        blast.enabled = false;
        var renderer = PropsHost.Painted(barrel);
        var fx = new GameObject("Blast");
        // Passing false keeps the local pose, so the effect sits at the barrel and not at the
        // world origin.
        fx.transform.SetParent(barrel.transform, false);
        var vfx = fx.AddComponent<ParticleSystem>();
        vfx.playOnAwake = false;
        var bang = barrel.AddComponent<ExplosionBarrel>();
        bang.explosionVFX = vfx;
        bang.explosionSFX = PropsHost.Clip("explosion");
        // Gives the new components a frame to start before anything hits them.
        world.Step();

        if (how == BarrelHit.Minigun)
        {
            // No step comes between the two calls, so the second finds the barrel still present
            // and only its own state can turn it down.
            bang.Explder();
            bang.Explder();
        }
        else
        {
            // Mirror images: both reach the barrel in the same physics step.
            PropsHost.Projectile("Left", new Vector3(-3f, 1f, 0f), new Vector3(15f, 0f, 0f));
            // Each covers 3 - 0.5 - 0.15 = 2.35 units at a speed of 15, so both touch after about
            // 0.157 s.
            PropsHost.Projectile("Right", new Vector3(3f, 1f, 0f), new Vector3(-15f, 0f, 0f));
        }
        world.Host.StepUntil(() => bang.exploded, 30);
        // Long enough for the effects to show, short enough that the barrel still exists: its
        // renderer and colliders are read next, and it goes only within the further second below.
        world.StepSeconds(0.3f);

        Assert.True(bang.exploded);
        Assert.False(renderer.enabled);
        Assert.False(body.enabled, "the body collider goes off");
        Assert.True(blast.enabled, "the blast sphere comes on");
        Assert.Equal(1, world.Sounds.PlayCount("explosion"));
        // Both texts are counted in every case, so a hit that took the wrong path fails here too.
        Assert.Equal(line == "ff" ? 1 : 0, world.CountLog("ff"));
        Assert.Equal(line == "ffddsf" ? 1 : 0, world.CountLog("ffddsf"));
        Assert.Equal(1, Railshot.Game.Flow.RunStats.Current.Hazards[HazardKinds.Barrel]);
        world.StepSeconds(1f);
        Assert.True(barrel == null, "the barrel is gone a second after the blast");
        Assert.Equal(0, world.Engine.ExceptionCount);
    }

    [Fact]
    public void A_snake_leaves_a_fresh_part_at_half_after_three_touches_and_the_fourth_destroys_it()
    {
        using var world = new PropsHost();
        var snake = PropsHost.Box("Snake", new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 1f), trigger: true);
        snake.AddComponent<ObstacleCollider>();
        var part = new GameObject("CombinedMeshes_X-LARM") { tag = "Head" };
        // Well clear of the snake: the half-width of 0.5 plus the part's radius of 0.2 reaches
        // only 0.7 units.
        var away = new Vector3(5f, 1f, 0f);
        part.transform.position = away;
        part.AddComponent<SphereCollider>().radius = 0.2f;
        // Kinematic, so the part stays where the test puts it and does not fall between touches.
        part.AddComponent<Rigidbody>().isKinematic = true;
        var split = part.AddComponent<MeshSplit>();
        world.Step(3);
        Assert.Equal(2f, split.health);

        // One full visit: onto the snake's centre, then away again. The part has to leave, or the
        // next call would not be a new entry.
        void Touch()
        {
            part.transform.position = snake.transform.position;
            world.StepSeconds(0.1f);
            part.transform.position = away;
            world.StepSeconds(0.1f);
        }

        // Each touch takes 0.5 from the starting 2, so the fourth brings the health from 0.5 down
        // to zero.
        float[] after = { 1.5f, 1f, 0.5f };
        foreach (var expected in after)
        {
            Touch();
            Assert.Equal(expected, split.health, 5);
        }
        Assert.False(split._destroyed, "cracked at 0.5, not destroyed");

        Touch();
        Assert.True(split.health <= 0f);
        Assert.True(split._destroyed, "the fourth touch destroys the part");
        // Here every touch counts in the statistics, unlike the barrel, where two hits count as
        // one.
        Assert.Equal(4, Railshot.Game.Flow.RunStats.Current.Hazards[HazardKinds.Snake]);
        Assert.Equal(0, world.Engine.ExceptionCount);
    }

    /// <summary>
    /// How the button is pressed: a bullet on a solid collider, a bullet through a trigger, or a
    /// direct call. Only the first is expected to turn the blades.
    /// </summary>
    public enum Press { Collision, Trigger, Minigun }

    [Theory]
    [InlineData(Press.Collision, true)]
    [InlineData(Press.Trigger, false)]
    [InlineData(Press.Minigun, false)]
    public void The_floor_fan_spins_only_for_a_direct_hit_and_its_water_starts_for_every_press(Press how, bool spins)
    {
        using var world = new PropsHost();
        var fan = new GameObject("Floor Fan");
        var blades = new GameObject("Blades");
        blades.transform.SetParent(fan.transform, false);
        var visual = fan.AddComponent<Obstacler>();
        visual.rotatingObstacle = blades.transform;
        var volume = PropsHost.Box("Volume", new Vector3(0f, 0f, 20f), new Vector3(2f, 2f, 2f), trigger: true, enabled: false);
        volume.AddComponent<ObstacleCollider>();
        var button = PropsHost.Box("Button", new Vector3(0f, 2f, 0f), new Vector3(0.6f, 0.6f, 0.2f), trigger: how == Press.Trigger);
        var paint = PropsHost.Painted(button);
        var buttoner = button.AddComponent<Buttoner>();
        buttoner.obstacle = fan;
        buttoner.obstacleCollider = volume;
        buttoner.button = button;
        world.Step();
        var before = blades.transform.localRotation;

        if (how == Press.Minigun) buttoner.Buttonxxx();
        else PropsHost.Projectile("Bullet", new Vector3(0f, 2f, -3f), new Vector3(0f, 0f, 20f));
        world.Host.StepUntil(() => visual.waterActive, 30);
        // Read on the frame the water is first seen. The volume must still be off now and on 0.3 s
        // later, which pins the delay from both sides.
        Assert.False(volume.GetComponent<BoxCollider>()!.enabled, "armed only after a short wait");
        world.StepSeconds(0.3f);

        Assert.True(visual.waterActive, "every press starts the water");
        Assert.Equal(spins, visual.fanActive);
        // The dot product of two unit rotations is the cosine of half the angle between them, so a
        // value under 0.9999 means a turn of more than about 1.6 degrees.
        Assert.Equal(spins, Quaternion.Dot(before, blades.transform.localRotation) < 0.9999f);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), paint.material.color);
        Assert.True(volume.GetComponent<BoxCollider>()!.enabled, "the killing volume is armed");
        // The trap went off once; its volume's touches are the trap's, not a killing volume's of its own.
        Assert.Equal(new Dictionary<string, int> { ["Floor Fan"] = 1 }, Railshot.Game.Flow.RunStats.Current.Hazards);
        Assert.Equal(0, world.Engine.ExceptionCount);
    }

    [Fact]
    public void The_ball_trap_of_level_1_drops_its_ball_and_never_switches_on_the_killing_volume()
    {
        using var level = new LevelHost();
        var button = level.Named("TrapButton").GetComponent<Buttoner>()!;
        var ball = button.obstacleCollider!;
        var volume = ball.GetComponent<BoxCollider>()!;
        var body = ball.GetComponent<Rigidbody>()!;
        // The obstacle's name is also the key under which the press is counted below.
        Assert.Equal("Ball Trap", button.obstacle!.name);
        Assert.False(volume.enabled);
        // The kinematic body holds the ball up. Checking it here keeps the wait for the press from
        // passing before the shot lands.
        Assert.True(body.isKinematic);
        float top = ball.transform.position.Y;

        // A shot into the button's face, then the minigun's way of pressing it.
        var face = button.transform.position;
        PropsHost.Projectile("Bullet", face + new Vector3(0f, 0f, -3f), new Vector3(0f, 0f, 25f));
        level.StepUntil(() => !body.isKinematic, "the shot presses the button", 60);
        // A second press, which must not raise the count above 1.
        button.Buttonxxx();
        // Well past the 0.3 s within which the fan's volume is armed in the test above, so a
        // volume that is still off was not merely late.
        level.StepSeconds(1.5f);

        Assert.False(volume.enabled, "a ball trap is never armed");
        Assert.Equal(1, Railshot.Game.Flow.RunStats.Current.Hazards["Ball Trap"]);
        Assert.True(ball.transform.position.Y < top - 1f, "the ball falls");
        Assert.Equal(new Color(0f, 1f, 0f, 1f), button.GetComponent<MeshRenderer>()!.material.color);
        Assert.Equal(0, level.Engine.ExceptionCount);
    }
}
