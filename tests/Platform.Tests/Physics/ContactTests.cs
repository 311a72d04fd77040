/*
 * Checks which contacts the physics world reports, to whom, how often and in what order. Tests
 * attach the fixture's Recorder to the objects involved, step the host, and compare the recorded
 * calls with the exact list expected, so extra or missing callbacks fail as well. Others look at
 * what contacts do to motion: fast shots, pushing kinematic bodies, child colliders and ignored
 * layers. Killer removes an object from within a fixed update, to check that nothing is reported
 * for a collider on its way out.
 */
using Railshot.Platform.Physics;

namespace Railshot.Platform.Tests.PhysicsSystem;

using Physics = Railshot.Platform.Physics.Physics;

public sealed class ContactTests : PhysicsFixture
{
    [Theory]
    [InlineData(20f)]
    [InlineData(40f)]
    [InlineData(80f)]
    [InlineData(150f)]
    public void Fast_small_projectile_hits_a_thin_part_instead_of_passing_through(float speed)
    {
        // The part is 0.3 thick with its front face at z = 9.85. At speed 150 the shot covers 3
        // units a step, and even at 20 it covers 0.4, so testing positions only at the end of a
        // step could miss the part.
        var part = Block("part", new Vector3(0f, 1f, 10f), new Vector3(2f, 2f, 0.3f));
        part.AddComponent<Rigidbody>().isKinematic = true;
        var partLog = part.AddComponent<Recorder>();
        var shot = Ball("shot", new Vector3(0f, 1f, 0f), radius: 0.1f);
        var rb = shot.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        var shotLog = shot.AddComponent<Recorder>();
        // The way the weapons launch: an impulse, here on a body of mass 0.5.
        rb.mass = 0.5f;
        // The impulse is speed times the mass of 0.5, so the shot leaves at exactly the speed of
        // the case.
        rb.AddForce(new Vector3(0f, 0f, speed * 0.5f), ForceMode.Impulse);

        Host.Step(60);
        Assert.True(shot.transform.position.Z < 9.85f, $"passed through to z = {shot.transform.position.Z}");
        Assert.Equal(new[] { "enter:part" }, shotLog.Calls);
        Assert.Equal(new[] { "enter:shot" }, partLog.Calls);
        var hit = shotLog.Collisions[0];
        Assert.InRange(hit.point.Z, 9.75f, 9.9f);
        Assert.True(hit.normal.Z < -0.9f, $"normal {hit.normal} should point back at the shot");
        // Seen from the shot, the still part approaches along -Z, so the sign is negative. Half
        // the launch speed is the bound, which leaves room for losses at the hit.
        Assert.True(hit.relativeVelocity.Z < -0.5f * speed, $"relative velocity {hit.relativeVelocity}");
        Assert.Same(part.GetComponent<Rigidbody>(), hit.rigidbody);
    }

    [Fact]
    public void Touching_pair_enters_once_and_exits_once_after_it_separates()
    {
        Ground();
        var ball = Ball("ball", new Vector3(0f, 0.6f, 0f));
        var log = ball.AddComponent<Recorder>();
        // Two seconds of settling and rest must not add a second enter or an exit.
        Host.Step(100);
        Assert.Equal(new[] { "enter:Ground" }, log.Calls);

        ball.GetComponent<Rigidbody>()!.AddForce(new Vector3(0f, 8f, 0f), ForceMode.VelocityChange);
        // At 8 units a second the ball is in the air for about 1.6 seconds. After 40 steps, 0.8
        // seconds, it is near the top, so only the exit has been heard; the next 200 steps cover
        // the landing.
        Host.Step(40);
        Assert.Equal(new[] { "enter:Ground", "exit:Ground" }, log.Calls);
        Host.Step(200);
        Assert.Equal("enter:Ground", log.Calls[^1]);
        Assert.Equal(2, log.Count("enter:Ground"));
    }

    [Fact]
    public void Kinematic_child_of_a_moving_object_follows_it_pushes_and_reports_contacts()
    {
        Ground();
        var carrier = new GameObject("carrier");
        carrier.transform.position = new Vector3(-3f, 0.5f, 0f);
        var arm = Block("arm", Vector3.Zero, new Vector3(1f, 1f, 1f));
        // Keeps the local pose, so the arm sits at the carrier's position. Only the carrier is
        // moved below, and the kinematic body has to pick that up through its parent.
        arm.transform.SetParent(carrier.transform, false);
        var armBody = arm.AddComponent<Rigidbody>();
        armBody.isKinematic = true;
        var armLog = arm.AddComponent<Recorder>();
        var ball = Ball("ball", new Vector3(0f, 0.5f, 0f));
        var ballLog = ball.AddComponent<Recorder>();

        for (int i = 0; i < 100; i++)
        {
            // 0.05 a step for 100 steps takes the carrier from x = -3 to 2, through the ball's
            // place at 0.
            carrier.transform.position += new Vector3(0.05f, 0f, 0f);
            Host.Step();
        }

        Assert.Equal(carrier.transform.position.X, armBody.position.X, 3);
        // Half the arm plus the ball's radius is 1, so a ball that was pushed and not passed
        // through lies at least about that far ahead.
        Assert.True(ball.transform.position.X > carrier.transform.position.X + 0.9f, $"ball at {ball.transform.position.X}, arm at {carrier.transform.position.X}");
        Assert.Equal(1, armLog.Count("enter:ball"));
        Assert.Equal(1, ballLog.Count("enter:arm"));
        // The arm's underside is level with the ground throughout, yet a kinematic body and a
        // static collider must not report each other.
        Assert.DoesNotContain("enter:Ground", armLog.Calls);
    }

    [Fact]
    public void Collider_on_a_child_belongs_to_the_body_above_and_both_objects_hear_of_contacts()
    {
        Ground();
        var root = new GameObject("root");
        root.transform.position = new Vector3(0f, 3f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        var rootLog = root.AddComponent<Recorder>();
        // The foot has a collider but no body and the root a body but no collider, so contacts
        // found on the foot must move the root and reach both recorders.
        var foot = Block("foot", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        foot.transform.SetParent(root.transform, false);
        foot.transform.localPosition = new Vector3(0f, -1f, 0f);
        var footLog = foot.AddComponent<Recorder>();
        var footCollider = foot.GetComponent<BoxCollider>()!;

        Host.Step(150);
        Assert.Same(rb, footCollider.attachedRigidbody);
        // The foot's bottom rests on the ground, so the root sits 1.25 above it.
        Assert.InRange(root.transform.position.Y, 1.2f, 1.27f);
        Assert.Equal(new[] { "enter:Ground" }, footLog.Calls);
        Assert.Equal(new[] { "enter:Ground" }, rootLog.Calls);
    }

    [Fact]
    public void Rigid_body_added_at_run_time_takes_over_an_existing_collider()
    {
        Ground();
        var piece = Ball("piece", new Vector3(0f, 2f, 0f), body: false);
        Host.Step(10);
        Assert.Equal(2f, piece.transform.position.Y);

        piece.AddComponent<Rigidbody>();
        Host.Step(100);
        Assert.InRange(piece.transform.position.Y, 0.47f, 0.51f);

        // Destroy takes effect later, so a step has to pass before the piece is moved; otherwise
        // the body could still be there to fall.
        EngineObject.Destroy(piece.GetComponent<Rigidbody>());
        Host.Step();
        piece.transform.position = new Vector3(0f, 4f, 0f);
        Host.Step(10);
        Assert.Equal(4f, piece.transform.position.Y);
        // With the body gone the collider must remain as a static one and follow the transform:
        // centre 4 plus radius 0.5 puts its top at 4.5.
        Assert.True(Physics.Raycast(new Vector3(0f, 10f, 0f), -MathUtil.Up, out var hit));
        Assert.Equal(4.5f, hit.point.Y, 3);
    }

    [Fact]
    public void Layers_told_to_ignore_each_other_pass_through_but_still_land()
    {
        Physics.IgnoreLayerCollision(8, 8);
        Ground();
        var lower = Ball("lower", new Vector3(0f, 0.5f, 0f));
        var upper = Ball("upper", new Vector3(0f, 2f, 0f));
        var other = Ball("other", new Vector3(0f, 4f, 0f));
        lower.layer = 8;
        upper.layer = 8;
        Host.Step(150);
        // The upper ball falls through the lower one and both end at 0.5, while the ground, on
        // another layer, still stops them.
        Assert.InRange(upper.transform.position.Y, 0.47f, 0.51f);
        // The third ball keeps the default layer, so it lands on the pair: 0.5 + 1 = 1.5.
        Assert.InRange(other.transform.position.Y, 1.4f, 1.6f);
        Assert.True(Physics.GetIgnoreLayerCollision(8, 8));
        Assert.False(Physics.GetIgnoreLayerCollision(8, 0));
    }

    public enum Gone { Stays, DestroyPending, DestroyNow, Deactivated, ColliderDisabled }

    [Theory]
    [InlineData(Gone.Stays)]
    [InlineData(Gone.DestroyPending)]
    [InlineData(Gone.DestroyNow)]
    [InlineData(Gone.Deactivated)]
    [InlineData(Gone.ColliderDisabled)]
    public void Collider_that_is_going_or_gone_reports_nothing(Gone how)
    {
        Host.FrameTime = 0.04f; // two steps a frame: a destroy requested in the first is still pending in the second
        var floor = Ground();
        var floorLog = floor.AddComponent<Recorder>();
        // The gap to the ground is 0.05, and at -3 units a second the ball covers 0.06 a step, so
        // contact is due in the very first one. The Stays case proves that it would be reported.
        var ball = Ball("ball", new Vector3(0f, 0.55f, 0f));
        ball.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, -3f, 0f);
        var ballLog = ball.AddComponent<Recorder>();
        // Acts in the fixed update, so that the ball is going before the step can deliver its
        // contact.
        var killer = new GameObject("killer").AddComponent<Killer>();
        killer.Act = () =>
        {
            switch (how)
            {
                case Gone.DestroyPending: EngineObject.Destroy(ball); break;
                case Gone.DestroyNow: EngineObject.DestroyImmediate(ball); break;
                case Gone.Deactivated: ball.SetActive(false); break;
                case Gone.ColliderDisabled: ball.GetComponent<SphereCollider>()!.enabled = false; break;
            }
        };

        Host.Step(10);
        if (how == Gone.Stays)
        {
            Assert.Equal(new[] { "enter:ball" }, floorLog.Calls);
            Assert.Equal(new[] { "enter:Ground" }, ballLog.Calls);
        }
        else
        {
            Assert.Empty(floorLog.Calls);
            Assert.Empty(ballLog.Calls);
        }
        Assert.Equal(0, Host.Engine.ExceptionCount);
    }

    [Fact]
    public void Object_destroyed_by_the_other_side_of_a_contact_hears_nothing_of_it()
    {
        Ground();
        var ball = Ball("ball", new Vector3(0f, 0.6f, 0f));
        var ballLog = ball.AddComponent<Recorder>();
        var floor = GameObject.Find("Ground")!;
        var floorLog = floor.AddComponent<Recorder>();
        // Whichever side hears first destroys the other side's object.
        ballLog.OnEnter = c => EngineObject.Destroy(c.gameObject);
        floorLog.OnEnter = c => EngineObject.Destroy(c.gameObject);

        Host.Step(60);
        // One callback in all: the first listener's Destroy is only a request, but that must
        // already silence the other side.
        Assert.Equal(1, ballLog.Calls.Count + floorLog.Calls.Count);
    }

    [Fact]
    public void Contacts_of_one_step_arrive_in_the_order_their_objects_were_made_with_the_older_side_first()
    {
        // Jitter2 finds new contacts in no fixed order; delivery must not depend on it, or a seed stops replaying.
        var heard = new List<string>();
        var floor = Block("floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        floor.AddComponent<Recorder>().OnEnter = c => heard.Add("floor<-" + c.gameObject.name);
        var names = new List<string>();
        for (int i = 0; i < 30; i++)
        {
            // Scattered over the floor, all at one height, so all land in the same step.
            var ball = Ball($"b{i}", new Vector3((i * 7 % 30) - 15f, 0.52f, (i * 11 % 30) - 15f));
            ball.AddComponent<Recorder>().OnEnter = c => heard.Add(ball.name + "<-" + c.gameObject.name);
            names.Add(ball.name);
        }

        // 30 balls with two sides each make 60 callbacks; the wait gives up after 60 frames.
        Host.StepUntil(() => heard.Count >= 60, 60);
        // The floor was made before the balls, so it hears first in each pair, and the pairs
        // follow the order in which the balls were made.
        var expected = names.SelectMany(n => new[] { "floor<-" + n, n + "<-floor" }).ToList();
        Assert.Equal(expected, heard);
    }

    /// <summary>Does something in its first fixed update.</summary>
    private sealed class Killer : Behaviour
    {
        public Action? Act;

        protected internal override void FixedUpdate()
        {
            Act?.Invoke();
            // Cleared after use, so later fixed updates do nothing.
            Act = null;
        }
    }
}
