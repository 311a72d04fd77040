/*
 * Tests each weapon class alone in a WeaponRig, a small world where one frame is one physics step
 * of 0.02 s. Most tests set flow flags, tap or hold the pointer, step, and then read shots,
 * animator parameters, sounds and countdowns. The rig's plain controller has no transitions, so a
 * fired trigger stays set and can be read. Tests of a throw's timing ask for the throwing
 * controller instead, whose clip events call Throw and Reset on the weapon. Contact tests move an
 * enemy part into the weapon's trigger volume with Reach.
 */
using Railshot.Game.Enemies;
using Railshot.Game.Weapons;
using Railshot.Platform.Particles;
using Railshot.Platform.Physics;
using Railshot.Platform.Services;

namespace Railshot.Game.Tests.Weapons;

public sealed class WeaponVariantTests
{
    private const float Close = 1e-3f;

    /// <summary>
    /// Compares by straight-line distance, so rounding on separate axes adds up against a single
    /// tolerance of 0.001. The message prints both vectors.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = Close) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(typeof(Gun), true)]
    [InlineData(typeof(ShotGunner), true)]
    [InlineData(typeof(Slinger), true)]
    [InlineData(typeof(Forcer), true)]
    [InlineData(typeof(Minigun), false)]
    [InlineData(typeof(Hands), false)]
    [InlineData(typeof(RewardGun), false)]
    public void Only_weapons_paced_by_their_countdown_mirror_it_to_the_final_round(Type weapon, bool mirrors)
    {
        using var rig = new WeaponRig(weapon);
        // 99 is a marker no countdown here could produce. A weapon that mirrors overwrites it with
        // its own nextFire, while the others leave it alone.
        rig.Round.nextfire = 99f;
        rig.Gun.nextFire = 5f;
        rig.Step();
        // The expected value is read after the step, when the countdown has already moved on from
        // 5.
        Assert.Equal(mirrors ? rig.Gun.nextFire : 99f, rig.Round.nextfire);
    }

    [Fact]
    public void An_axe_thrower_put_away_in_the_middle_of_a_throw_comes_back_ready_to_throw()
    {
        using var rig = new WeaponRig(typeof(Hands));
        var hands = (Hands)rig.Gun;
        // Throw is called directly on a rig without throw events, so no Reset can arrive. If
        // canThrow comes back, switching the object off and on did it.
        hands.Throw();
        Assert.False(hands.canThrow);
        // The reward launcher takes the hand before the throw's Reset event: the thrower is switched off and on.
        hands.gameObject.SetActive(false);
        rig.Step();
        hands.gameObject.SetActive(true);
        rig.Step();
        Assert.True(hands.canThrow, "the thrower stays empty-handed for the rest of the level");
    }

    [Fact]
    public void The_minigun_throws_a_shot_every_physics_step_while_held_and_falls_silent_when_the_camera_moves()
    {
        using var rig = new WeaponRig(typeof(Minigun));
        var gun = (Minigun)rig.Gun;
        gun.Audiox!.clip = WeaponRig.Clip("whirr");
        gun.Audiox.loop = true;
        gun.bullets = WeaponRig.Child<ParticleSystem>(gun.gameObject, "Stream");
        gun.bullets.Play();

        rig.Host.Input.PointerDown(270f, 480f);
        // One shot a physics step means five steps give exactly five shots, with no cadence in
        // between.
        rig.Step(5);
        var shots = rig.Shots;
        Assert.Equal(5, shots.Length);
        // The aim point is the pointer projected 15 units in front of the camera.
        Near(rig.Camera.ScreenToWorldPoint(new Vector3(270f, 480f, 15f)), rig.Hand.position);
        // The weapon's own throw: (aim point - weapon) x bullet speed x step, on a body of mass 1.
        var launch = (rig.Hand.position - gun.transform.position) * gun.bulletSpeed * 0.02f;
        // The direction is not normalised, so the launch speed grows with the distance to the aim
        // point. The shots have no gravity and keep this velocity until it is read.
        Assert.All(shots, s => Near(launch, s.GetComponent<Rigidbody>()!.velocity));
        Near(MathUtil.Normalized(rig.Hand.position - gun.transform.position), gun.transform.forward);
        Assert.True(rig.IsSet("isShooting"));
        Assert.True(gun.Audiox.isPlaying);
        // The loop starts once for the whole burst; a restart on each shot would count five plays.
        Assert.Equal(1, rig.Sounds.PlayCount("whirr"));

        // The finger stays down, but the camera sets off for the next stage.
        rig.Flow.isMoving = true;
        rig.Step();
        Assert.Equal(5, rig.Shots.Length);
        Assert.False(rig.IsSet("isShooting"));
        Assert.False(gun.bullets.isPlaying);
        Assert.False(gun.Audiox.isPlaying);
        // With sfxer back to false the weapon can start its sound again, which the second play
        // below confirms.
        Assert.False(gun.sfxer);

        rig.Flow.isMoving = false;
        // No new PointerDown is sent: the finger is still down, so firing resumes as soon as the
        // camera stops.
        rig.Step();
        Assert.Equal(6, rig.Shots.Length);
        Assert.Equal(2, rig.Sounds.PlayCount("whirr"));
    }

    [Fact]
    public void A_shotgun_touch_is_one_pellet_burst_then_the_countdown()
    {
        using var rig = new WeaponRig(typeof(ShotGunner));
        var gun = (ShotGunner)rig.Gun;
        gun.shotSFX = WeaponRig.Clip("boom");
        gun.Pellets = WeaponRig.Child<ParticleSystem>(gun.gameObject, "Pellets");
        // Pellets must not start by themselves, or isPlaying would be true without a shot.
        gun.Pellets.playOnAwake = false;
        // The haptics counter is static and may already have been raised by other tests, so only
        // the difference is checked.
        int pulses = Haptics.SelectionCount;

        rig.Tap();
        rig.Step();
        // In pellet mode the burst is the particle system, and no projectile is spawned.
        Assert.Empty(rig.Shots);
        Assert.True(gun.Pellets.isPlaying);
        Assert.True(rig.Effect.isPlaying);
        Assert.True(rig.IsSet("SingleFire"));
        Assert.Equal(pulses + 1, Haptics.SelectionCount);
        Assert.Equal(0.3f, rig.Sounds.Plays.Single(p => p.Clip == "boom").Volume, 3);
        // The countdown starts at a full fireRate in the step that fires, with nothing taken off
        // yet.
        Assert.Equal(gun.fireRate, gun.nextFire, 3);
        // The shotgun aims at a point 30 units deep, twice the minigun's 15.
        Near(rig.Camera.ScreenToWorldPoint(new Vector3(270f, 480f, 30f)), rig.Hand.position);

        // The second tap lands about 0.08 s after the first, inside the countdown, so the boom
        // count must stay at one.
        rig.Step(3);
        rig.Tap();
        rig.Step();
        Assert.Equal(1, rig.Sounds.PlayCount("boom"));
    }

    [Fact]
    public void Without_pellets_the_shotgun_fires_three_shots_from_the_one_muzzle()
    {
        using var rig = new WeaponRig(typeof(ShotGunner));
        ((ShotGunner)rig.Gun).shotgun = false;

        rig.Tap();
        rig.Step();
        var shots = rig.Shots;
        Assert.Equal(3, shots.Length);
        // There is no spread: the three shots share one position and one direction.
        Assert.All(shots, s => Near(rig.Muzzle.position, s.transform.position));
        var toAim = MathUtil.Normalized(rig.Hand.position - rig.Muzzle.position);
        Assert.All(shots, s => Near(toAim, s.transform.forward));
    }

    [Fact]
    public void The_sling_swings_on_a_touch_and_lets_go_at_the_swing_event()
    {
        // On this controller the Shoot trigger leads from Idle to Sling, whose clip calls Throw at
        // 0.2 s. The touch starts the swing and the event releases the stone.
        using var rig = new WeaponRig(typeof(Slinger), throwAnimation: true);
        var gun = (Slinger)rig.Gun;
        gun.shotSFX = WeaponRig.Clip("whoosh");

        rig.Tap();
        rig.Step();
        Assert.Empty(rig.Shots);
        Assert.Equal(0.2f, rig.Sounds.Plays.Single(p => p.Clip == "whoosh").Volume, 3);
        // Thirty steps are 0.6 s, three times the wait for the release event.
        Assert.True(rig.Host.StepUntil(() => rig.Shots.Length > 0, 30), "the swing never let go");
        var stone = Assert.Single(rig.Shots);
        Near(rig.Muzzle.position, stone.transform.position);
        // Had the countdown begun at the touch, about 0.2 s would be gone by now. The 0.05 s slack
        // allows for a step or two after the release.
        Assert.True(gun.nextFire > gun.fireRate - 0.05f, "the countdown starts at the release");
    }

    /// <summary>
    /// The left trigger fires in each row but the two in RightThrow; the right one fires only for x
    /// = 800 outside LeftThrow. From Idle a touch at 800 therefore sets both.
    /// </summary>
    public static TheoryData<string, float, bool, bool> ForcerHands => new()
    {
        // state the thrower is in, pointer x, then: "LeftThrow" fired, "RightThrow" fired
        { "Idle", 300f, true, false },
        { "Idle", 800f, true, true },
        { "LeftThrow", 800f, true, false },
        { "RightThrow", 800f, false, true },
        { "RightThrow", 300f, false, false },
    };

    [Theory]
    [MemberData(nameof(ForcerHands))]
    public void The_thrower_picks_its_hand_by_where_the_finger_lands(string state, float x, bool left, bool right)
    {
        using var rig = new WeaponRig(typeof(Forcer));
        // The state is played directly and holds, since this controller has no transitions. The
        // states share the triggers' names, but playing one does not set the trigger.
        rig.Anim.Play(state);
        rig.Step();

        rig.Tap(x);
        rig.Step();
        Assert.Equal(left, rig.IsSet("LeftThrow"));
        Assert.Equal(right, rig.IsSet("RightThrow"));
        // The thrower also logs the pointer's x. Formatting it with the invariant culture keeps
        // the expected text the same on any machine.
        Assert.Contains(x.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Host.LogLines);
    }

    [Theory]
    [InlineData("moving", false)]
    [InlineData("finished", false)]
    [InlineData("disarmed", false)]
    [InlineData("not started", true)]
    public void The_thrower_throws_before_play_starts_but_not_on_the_move_after_the_level_or_while_disarmed(string situation, bool throws)
    {
        using var rig = new WeaponRig(typeof(Forcer));
        var gun = (Forcer)rig.Gun;
        switch (situation)
        {
            case "moving": rig.Flow.isMoving = true; break;
            case "finished": rig.Flow.levelFinish = true; break;
            case "disarmed": gun.canThrow = false; break;
            // The rig starts with play on, so this case switches it off; the thrower must throw
            // all the same.
            default: rig.Flow.canPlay = false; break;
        }
        rig.Tap(300f);
        rig.Step();
        Assert.Equal(throws, rig.IsSet("LeftThrow"));
        // The isRunning animation follows the camera's travel, so it is set in the moving case and
        // clear in the other three.
        Assert.Equal(rig.Flow.isMoving, rig.IsSet("isRunning"));
    }

    [Theory]
    [InlineData(typeof(Forcer))]
    [InlineData(typeof(Hands))]
    public void A_throw_disarms_until_its_animation_ends(Type weapon)
    {
        using var rig = new WeaponRig(weapon, throwAnimation: true);
        var gun = rig.Gun;
        // The muzzle is turned by 30 degrees so that a throw keeping the hand's rotation differs
        // from one left unrotated.
        rig.Muzzle.rotation = Rotations.Euler(0f, 30f, 0f);
        GameObject? axe = null;
        Transform? holder = null;
        if (gun is Hands hands)
        {
            axe = WeaponRig.Child<BoxCollider>(gun.gameObject, "Axe").gameObject;
            // The axe's roll differs from the muzzle's yaw, so the rotation check below can tell
            // which of the two the thrown copy took.
            axe.transform.rotation = Rotations.Euler(0f, 0f, 45f);
            hands.staticAxe = axe;
            holder = new GameObject("Thrown").transform;
            gun.bulletParent = holder;
        }
        // Both classes have a canThrow, but it is reached through the concrete type and not
        // through Gun.
        bool Armed() => gun is Hands h ? h.canThrow : ((Forcer)gun).canThrow;

        rig.Tap(300f);
        Assert.True(rig.Host.StepUntil(() => rig.Shots.Length > 0, 30), "the throw never let go");
        var thrown = Assert.Single(rig.Shots).transform;
        Assert.False(Armed());
        Near(rig.Muzzle.position, thrown.position);
        var held = axe != null ? axe.transform.rotation : rig.Muzzle.rotation;
        Assert.True(Rotations.Angle(held, thrown.rotation) < 0.1f, "the throw keeps the hand's (or the axe's) rotation");
        if (axe != null)
        {
            // The axe in the hand is hidden while its thrown copy flies, so the two are not seen
            // at once.
            Assert.False(axe.activeSelf);
            Assert.Same(holder, thrown.parent);
        }

        // This tap falls within the throw, between the release at 0.1 s and Reset at 0.28 s. It
        // must not queue another, so one shot is still the total once re-armed.
        rig.Tap(300f);
        rig.Step();
        Assert.True(rig.Host.StepUntil(Armed, 30), "the throw's end never re-armed");
        Assert.Single(rig.Shots);
        if (axe != null) Assert.True(axe.activeSelf);

        // Reset re-arms at 0.28 s, but the clip runs to 0.3 s and throws start only from Idle.
        // Three steps, 0.06 s, let the animator get back there before the next tap.
        rig.Step(3);
        rig.Tap(300f);
        Assert.True(rig.Host.StepUntil(() => rig.Shots.Length == 2, 30), "a second throw after the first ended");
    }

    [Fact]
    public void The_reward_gun_fires_its_rocket_on_any_touch_and_throws_it_itself()
    {
        using var rig = new WeaponRig(typeof(RewardGun));
        var gun = (RewardGun)rig.Gun;
        // All three stage flags are set against firing, yet the reward gun must still answer the
        // touch.
        rig.Flow.canPlay = false;
        rig.Flow.isMoving = true;
        rig.Flow.levelFinish = true;

        rig.Tap();
        rig.Step();
        var rocket = Assert.Single(rig.Shots);
        Assert.True(rig.IsSet("Shoot"));
        Assert.Equal(0.3f, rig.Sounds.Plays.Single(p => p.Clip == "bang").Volume, 3);
        Assert.True(rig.Effect.isPlaying);
        Near(MathUtil.Normalized(rig.Hand.position - rig.Muzzle.position), rocket.transform.forward);
        // The rocket faces the aim point from the muzzle, but its launch is measured from the
        // weapon's own position, so the two directions differ slightly.
        var launch = (rig.Hand.position - gun.transform.position) * gun.rocketSpeed * 0.02f;
        Near(launch, rocket.GetComponent<Rigidbody>()!.velocity);
        // Spent in the physics step, re-armed for the next loan in the frame's update.
        Assert.Equal(1, gun.ammo);
    }

    /// <summary>
    /// Strikes sets the enemy's canKill, lost reports the kill and ends the level, nothing leaves
    /// both alone. Forcer and Hands react before play starts, whereas Slinger ignores a running
    /// enemy until then.
    /// </summary>
    public static TheoryData<Type, EnemyStates, bool, string> Contacts => new()
    {
        // weapon, state of the enemy that reaches it, play started, then what happens
        { typeof(Forcer), EnemyStates.isRunning, false, "strikes" },
        { typeof(Hands), EnemyStates.isCrawling, false, "lost" },
        { typeof(RewardGun), EnemyStates.isHeadless, true, "strikes" },
        { typeof(Slinger), EnemyStates.isRunning, false, "nothing" },
        { typeof(Slinger), EnemyStates.isLeftJumping, true, "lost" },
        { typeof(Slinger), EnemyStates.isHeadless, true, "strikes" },
    };

    [Theory]
    [MemberData(nameof(Contacts))]
    public void An_enemy_that_reaches_a_weapon_strikes_or_is_burst_and_loses_the_level(Type weapon, EnemyStates state, bool playing, string outcome)
    {
        using var rig = new WeaponRig(weapon);
        rig.Flow.canPlay = playing;
        var (enemy, part) = rig.Enemy(state);

        // The part starts far off to the side, so contact happens here, after the enemy's state
        // and canPlay are set.
        rig.Reach(part);
        Assert.Equal(outcome == "strikes", enemy.canKill);
        // KillReported and isDead are checked together: a loss must show on both the enemy and the
        // flow, and a strike on neither.
        Assert.Equal(outcome == "lost", enemy.KillReported);
        Assert.Equal(outcome == "lost", rig.Flow.isDead);
    }

    [Theory]
    [InlineData(typeof(Forcer), false)]
    [InlineData(typeof(Slinger), true)]
    public void A_part_without_a_split_loses_the_level_only_at_weapons_with_the_full_rules(Type weapon, bool loses)
    {
        using var rig = new WeaponRig(weapon);
        // The part has no MeshSplit, which otherwise links it to its enemy. Slinger still ends the
        // level on such a contact, while Forcer lets it pass.
        rig.Reach(rig.Enemy(EnemyStates.isRunning, split: false).Part);
        Assert.Equal(loses, rig.Flow.isDead);
    }

    [Fact]
    public void The_launcher_fires_by_itself_along_its_holder_at_its_own_cadence()
    {
        using var rig = new WeaponRig(typeof(Gun));
        // The launcher needs neither a touch nor play to have started. No input is sent, so the
        // rig's own gun stays quiet and the shots counted are the launcher's.
        rig.Flow.canPlay = false;
        var holder = new GameObject("Holder").transform;
        // The holder stands away from the origin, where the launcher is created, so the position
        // check proves that the launcher moved to it.
        holder.position = new Vector3(3f, 1f, 2f);
        holder.rotation = Rotations.Euler(0f, 90f, 0f);
        var go = new GameObject("Launcher");
        go.AddComponent<Railshot.Platform.Animation.Animator>().runtimeAnimatorController = WeaponRig.Controller();
        var launcher = go.AddComponent<Instantiater>();
        launcher.projectile = rig.Projectile;
        launcher.weaponHolder = holder;
        launcher.shootPoint = go.transform;

        var fired = new List<int>();
        for (int step = 0; step < 30; step++)
        {
            int before = rig.Shots.Length;
            rig.Step();
            // Records the index of each step in which the number of shots grew, which turns the
            // cadence into a list that can be compared exactly.
            if (rig.Shots.Length > before) fired.Add(step);
        }
        // 0.15 s counts down in 8 steps of 0.02 s; the ninth fires.
        Assert.Equal(new[] { 0, 9, 18, 27 }, fired);
        Near(holder.position, go.transform.position);
        Assert.True(go.GetComponent<Railshot.Platform.Animation.Animator>()!.GetBool("sad"));
        // Shots leave along the holder's forward, not towards the rig's aim point, at speed x 0.02
        // s for a body of mass 1.
        Assert.All(rig.Shots, s => Near(holder.forward * launcher.speed * 0.02f, s.GetComponent<Rigidbody>()!.velocity));
    }
}
