/*
 * Checks which enter and exit calls trigger colliders produce, and that triggers do not block or
 * push bodies. Zone makes a static trigger block, and Recorder components keep the calls as text
 * such as "trigger:ball" and "untrigger:ball". Each test steps the host long enough for a body to
 * fall or be carried through, then compares the whole list, so a repeated or extra call fails as
 * well.
 */
using Railshot.Platform.Physics;

namespace Railshot.Platform.Tests.PhysicsSystem;

public sealed class TriggerTests : PhysicsFixture
{
    private static GameObject Zone(string name, Vector3 at, Vector3 size)
    {
        var go = Block(name, at, size);
        go.GetComponent<BoxCollider>()!.isTrigger = true;
        return go;
    }

    [Fact]
    public void Trigger_reports_one_enter_and_one_exit_to_each_side_and_pushes_nothing()
    {
        // The zone spans y 4.5 to 5.5. In 60 steps of 0.02 s the ball drops about 7 units, so it
        // has entered and left before the lists are read.
        var zone = Zone("zone", new Vector3(0f, 5f, 0f), new Vector3(2f, 1f, 2f));
        var zoneLog = zone.AddComponent<Recorder>();
        var ball = Ball("ball", new Vector3(0f, 7f, 0f), radius: 0.25f);
        var ballLog = ball.AddComponent<Recorder>();
        var rb = ball.GetComponent<Rigidbody>()!;

        Host.Step(60);
        Assert.Equal(new[] { "trigger:ball", "untrigger:ball" }, zoneLog.Calls);
        Assert.Equal(new[] { "trigger:zone", "untrigger:zone" }, ballLog.Calls);
        // Fell straight through: nothing slowed it.
        Assert.Equal(-9.81f * 60 * 0.02f, rb.velocity.Y, 3);
    }

    [Fact]
    public void Trigger_on_a_layer_that_ignores_another_does_not_see_its_bodies()
    {
        Platform.Physics.Physics.IgnoreLayerCollision(8, 9);
        var zone = Zone("zone", new Vector3(0f, 5f, 0f), new Vector3(4f, 1f, 2f));
        zone.layer = 8;
        var zoneLog = zone.AddComponent<Recorder>();
        var ghost = Ball("ghost", new Vector3(-1f, 7f, 0f), radius: 0.25f);
        ghost.layer = 9;
        var ghostLog = ghost.AddComponent<Recorder>();
        // This ball stays on its own layer and falls through the same zone, which proves the zone
        // works while the ghost goes unseen.
        Ball("ball", new Vector3(1f, 7f, 0f), radius: 0.25f);

        Host.Step(60);
        Assert.Equal(new[] { "trigger:ball", "untrigger:ball" }, zoneLog.Calls);
        Assert.Empty(ghostLog.Calls);
    }

    [Fact]
    public void Moving_trigger_sees_bodies_but_not_the_ground_and_not_its_own_body()
    {
        Ground();
        var carrier = new GameObject("carrier");
        carrier.transform.position = new Vector3(-4f, 0.5f, 0f);
        carrier.AddComponent<Rigidbody>().isKinematic = true;
        var hull = carrier.AddComponent<SphereCollider>();
        hull.radius = 0.25f;
        // Raises the hull to y 2.25 to 2.75, so it passes over the crate, whose top is at 1, and
        // only the sensor meets it.
        hull.center = new Vector3(0f, 2f, 0f);
        var sensor = Zone("sensor", Vector3.Zero, new Vector3(1f, 1f, 1f));
        // False keeps the local position at zero, so the sensor jumps to the carrier at x -4 and
        // does not stay at the origin, where the crate is put.
        sensor.transform.SetParent(carrier.transform, false);
        var sensorLog = sensor.AddComponent<Recorder>();
        var crate = Block("crate", new Vector3(0f, 0.5f, 0f), Vector3.One, body: true);

        // Moves the carrier 8 units, from x -4 to 4. Sensor and crate are both 1 wide, so they
        // overlap between x -1 and 1, and the run ends well clear, giving one enter and one exit.
        for (int i = 0; i < 80; i++)
        {
            carrier.transform.position += new Vector3(0.1f, 0f, 0f);
            Host.Step();
        }
        Assert.Equal(new[] { "trigger:crate", "untrigger:crate" }, sensorLog.Calls);
        Assert.Equal(0f, crate.transform.position.X, 2);
    }

    [Fact]
    public void Static_trigger_meets_a_kinematic_body_moved_into_it()
    {
        var zone = Zone("zone", new Vector3(5f, 0f, 0f), new Vector3(1f, 1f, 1f));
        var zoneLog = zone.AddComponent<Recorder>();
        var head = Ball("head", Vector3.Zero, radius: 0.2f);
        head.GetComponent<Rigidbody>()!.isKinematic = true;
        // Lets the pair be simulated apart first, so the enter comes from the move. The head then
        // stays inside the zone, hence no exit call.
        Host.Step(3);
        head.transform.position = new Vector3(4.9f, 0f, 0f);
        Host.Step(3);
        Assert.Equal(new[] { "trigger:head" }, zoneLog.Calls);
    }

    [Fact]
    public void Trigger_flag_switched_at_run_time_lets_a_body_through_or_stops_it()
    {
        Ground();
        var floor = Block("floor", new Vector3(0f, 3f, 0f), new Vector3(4f, 0.5f, 4f));
        var ball = Ball("ball", new Vector3(0f, 5f, 0f), radius: 0.25f);
        Host.Step(100);
        // The floor's top is at 3.25, so a ball of radius 0.25 rests at 3.5. The range leaves room
        // for slight sinking.
        Assert.InRange(ball.transform.position.Y, 3.4f, 3.55f);

        // The ball is at rest by now, so the switch must also set it moving again. It ends on the
        // ground with its centre near 0.25.
        floor.GetComponent<BoxCollider>()!.isTrigger = true;
        Host.Step(100);
        Assert.InRange(ball.transform.position.Y, 0.2f, 0.3f);
    }
}
