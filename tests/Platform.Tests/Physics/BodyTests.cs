/*
 * Checks how rigid bodies move: falling, resting, forces, switching gravity or kinematic mode,
 * being moved by game code, frozen axes and repeatable results. The fixture supplies the host, the
 * physics world and the helpers that make the ground and balls. Expected values come from simple
 * motion formulas that count one physics step of Dt for each host step. Velocity is updated first
 * and position then moves by the new velocity, which the position checks depend on.
 */
using Railshot.Platform.Physics;

namespace Railshot.Platform.Tests.PhysicsSystem;

using Physics = Railshot.Platform.Physics.Physics;

public sealed class BodyTests : PhysicsFixture
{
    /// <summary>
    /// Must match the step length the fixture's host runs with, or the computed velocities and
    /// positions are wrong.
    /// </summary>
    private const float Dt = 0.02f;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Sphere_falls_under_gravity_and_comes_to_rest_on_the_ground(bool multithreaded)
    {
        World.Multithreaded = multithreaded;
        Ground();
        var ball = Ball("ball", new Vector3(0f, 3f, 0f));
        var rb = ball.GetComponent<Rigidbody>()!;
        var rec = ball.AddComponent<Recorder>();

        Host.Step(10);
        // Free fall from the first step: v = g t, without drag.
        Assert.Equal(-9.81f * 10 * Dt, rb.velocity.Y, 3);
        Assert.True(ball.transform.position.Y < 3f);

        Host.Step(150);
        // The resting centre is one radius above the ground, about 0.5; the range leaves room for
        // slight sinking.
        Assert.InRange(ball.transform.position.Y, 0.47f, 0.51f);
        Assert.True(rb.velocity.Length() < 0.01f);
        // Exactly one call is expected: a ball that lost contact and touched again would add to
        // the list.
        Assert.Equal(new[] { "enter:Ground" }, rec.Calls);
    }

    [Fact]
    public void A_body_made_from_a_handed_back_one_moves_as_a_new_body_does()
    {
        Ground();
        var first = Ball("first", new Vector3(0f, 3f, 0f));
        Host.Step(5);
        EngineObject.Destroy(first);
        // A destroyed object's body comes back as a spare only as the host steps, so the count is
        // read after this.
        Host.Step(2);
        Assert.Equal(1, World.SpareCount);

        // Two balls in one frame: one gets the spare, the other a new body; they fall and land alike.
        var a = Ball("a", new Vector3(-2f, 3f, 0f));
        var b = Ball("b", new Vector3(2f, 3f, 0f));
        var ra = a.AddComponent<Recorder>();
        // Here rb is the second ball's Recorder, not a Rigidbody as in the other tests.
        var rb = b.AddComponent<Recorder>();
        Host.Step();
        Assert.Equal(0, World.SpareCount);
        for (int i = 0; i < 120; i++)
        {
            Host.Step();
            // Compared at each step, so speed or rest state left over from the body's earlier use
            // would show at once and not only after landing.
            Assert.Equal(a.transform.position.Y, b.transform.position.Y, 4);
        }
        Assert.Equal(new[] { "enter:Ground" }, ra.Calls);
        Assert.Equal(ra.Calls, rb.Calls);
    }

    /// <summary>
    /// Impulse and Force are divided by mass, the other two are not; Force and Acceleration are
    /// also multiplied by the step. The rows come to 4 / 2 = 2, 4, 50 / 2 * 0.02 = 0.5 and 50 *
    /// 0.02 = 1.
    /// </summary>
    public static TheoryData<ForceMode, float, float, float> ForceModes => new()
    {
        // mode, mass, push along x, velocity change expected after one step
        { ForceMode.Impulse, 2f, 4f, 2f },
        { ForceMode.VelocityChange, 2f, 4f, 4f },
        { ForceMode.Force, 2f, 50f, 50f / 2f * Dt },
        { ForceMode.Acceleration, 2f, 50f, 50f * Dt },
    };

    [Theory]
    [MemberData(nameof(ForceModes))]
    public void Forces_change_velocity_by_their_mode_and_continuous_ones_act_for_one_step(ForceMode mode, float mass, float push, float expected)
    {
        var go = Ball("ball", new Vector3(0f, 5f, 0f));
        var rb = go.GetComponent<Rigidbody>()!;
        rb.mass = mass;
        rb.useGravity = false;
        // Makes sure the body exists before the push; the impulse test below covers a push that
        // comes earlier.
        Host.Step();

        rb.AddForce(new Vector3(push, 0f, 0f), mode);
        Host.Step();
        Assert.Equal(expected, rb.velocity.X, 4);
        Assert.Equal(0f, rb.velocity.Y, 5);

        Host.Step(3);
        Assert.Equal(expected, rb.velocity.X, 4);
        // Four steps have passed since the push and the first already moved at the new speed. For
        // the impulse row that is 2 * 0.02 * 4 = 0.16.
        Assert.Equal(expected * Dt * 4, go.transform.position.X, 4);
    }

    [Fact]
    public void Impulse_before_the_body_exists_is_kept_until_it_does()
    {
        var go = new GameObject("late");
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 4f;
        rb.AddForce(new Vector3(0f, 8f, 0f), ForceMode.Impulse);
        // The velocity can be read before any step: 8 / 4 = 2. The step then takes off 9.81 *
        // 0.02, leaving 1.8038.
        Assert.Equal(2f, rb.velocity.Y, 5);
        Host.Step();
        Assert.Equal(2f - 9.81f * Dt, rb.velocity.Y, 4);
    }

    public enum Toggle { GravityOff, GravityOn, KinematicOff, KinematicOn }

    [Theory]
    [InlineData(Toggle.GravityOff, 0f)]
    [InlineData(Toggle.GravityOn, -9.81f * Dt)]
    [InlineData(Toggle.KinematicOff, -9.81f * Dt)]
    public void Toggling_gravity_or_kinematic_changes_the_motion_in_the_very_next_step(Toggle toggle, float velocityChange)
    {
        var go = Ball("ball", new Vector3(0f, 10f, 0f));
        var rb = go.GetComponent<Rigidbody>()!;
        // The body starts in the state opposite to the one being switched to, so the toggle really
        // changes something.
        rb.useGravity = toggle != Toggle.GravityOn;
        rb.isKinematic = toggle == Toggle.KinematicOff;
        rb.velocity = new Vector3(0f, -1f, 0f);
        Host.Step(3);
        // Read after the first steps, so the check does not depend on how a kinematic body treats
        // the velocity assigned above.
        float before = rb.velocity.Y;

        switch (toggle)
        {
            case Toggle.GravityOff: rb.useGravity = false; break;
            case Toggle.GravityOn: rb.useGravity = true; break;
            case Toggle.KinematicOff: rb.isKinematic = false; break;
        }
        float y = go.transform.position.Y;
        Host.Step();
        Assert.Equal(before + velocityChange, rb.velocity.Y, 4);
        // A change that took effect one step late would fail here and in the velocity check above.
        // For GravityOn, the speed goes from -1 to -1.1962 and the ball drops 0.0239.
        Assert.Equal(y + (before + velocityChange) * Dt, go.transform.position.Y, 4);
    }

    [Fact]
    public void Turning_kinematic_stops_a_falling_body_where_it_is()
    {
        var go = Ball("ball", new Vector3(0f, 10f, 0f));
        var rb = go.GetComponent<Rigidbody>()!;
        Host.Step(10);
        rb.isKinematic = true;
        float y = go.transform.position.Y;
        Host.Step(5);
        Assert.Equal(y, go.transform.position.Y, 5);
        Assert.Equal(Vector3.Zero, rb.velocity);
    }

    [Fact]
    public void Dynamic_body_moved_by_game_code_is_placed_there()
    {
        var go = Ball("ball", new Vector3(0f, 10f, 0f));
        var rb = go.GetComponent<Rigidbody>()!;
        Host.Step(5);
        go.transform.position = new Vector3(3f, 20f, 0f);
        Host.Step();
        Assert.Equal(3f, go.transform.position.X, 4);
        Assert.InRange(go.transform.position.Y, 19.5f, 20f);
        // Being placed elsewhere keeps the speed. Six steps of gravity give about -1.18, while a
        // reset on the move would leave only about -0.2.
        Assert.True(rb.velocity.Y < -0.5f);
    }

    [Fact]
    public void Frozen_axes_hold_and_a_body_that_detects_no_collisions_passes_through()
    {
        Ground();
        var held = Ball("held", new Vector3(0f, 3f, 0f));
        var heldBody = held.GetComponent<Rigidbody>()!;
        heldBody.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        var ghost = Ball("ghost", new Vector3(3f, 3f, 0f));
        ghost.GetComponent<Rigidbody>()!.detectCollisions = false;

        heldBody.AddTorque(new Vector3(5f, 0f, 0f), ForceMode.VelocityChange);
        heldBody.AddForce(new Vector3(1f, 0f, 0f), ForceMode.VelocityChange);
        // 100 steps are 2 s, so the free X axis carries the held ball 2 units at speed 1, while
        // the frozen axes ignore both gravity and the torque.
        Host.Step(100);
        Assert.Equal(3f, held.transform.position.Y, 4);
        Assert.Equal(2f, held.transform.position.X, 2);
        Assert.Equal(Quaternion.Identity, held.transform.rotation);
        Assert.True(ghost.transform.position.Y < -5f);
        // Cast upward from far below, the ray meets the fallen ghost before the ground. This shows
        // that a body without collisions can still be found by raycasts.
        Assert.True(Physics.Raycast(new Vector3(3f, -100f, 0f), MathUtil.Up, out var hit));
        Assert.Same(ghost.GetComponent<Collider>(), hit.collider);
    }

    [Fact]
    public void Same_seed_and_scene_give_the_same_pile()
    {
        static Vector3[] Run()
        {
            using var host = new HeadlessHost(seed: 7, frameTime: 0.02f);
            var ground = new GameObject("Ground");
            ground.AddComponent<PlaneCollider>();
            var balls = new List<GameObject>();
            for (int i = 0; i < 30; i++)
            {
                var b = new GameObject("b" + i);
                // Centres are 0.3 apart in height while a ball is 0.4 across, so neighbours may
                // overlap from the start. The many contacts give any difference in solving order a
                // chance to show.
                b.transform.position = new Vector3(Random.Range(-0.5f, 0.5f), 1f + i * 0.3f, Random.Range(-0.5f, 0.5f));
                b.AddComponent<SphereCollider>().radius = 0.2f;
                b.AddComponent<Rigidbody>();
                balls.Add(b);
            }
            host.Step(120);
            return balls.Select(b => b.transform.position).ToArray();
        }

        // Compares every position exactly, without a tolerance.
        Assert.Equal(Run(), Run());
    }
}
