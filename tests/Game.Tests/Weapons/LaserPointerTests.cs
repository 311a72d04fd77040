/*
 * Drives a LaserPointer in a small hand-built scene, without loading a level, to check how it
 * pulls, holds and pushes props and how it turns towards aim markers. The constructor builds the
 * camera, beam template, pointer and pull point. Each test then adds props or markers, scripts the
 * pointer through the headless input and steps the engine. Input only takes effect on the next
 * step, so every press or release is followed by one before anything is asserted.
 */
using Railshot.Game.Weapons;
using Railshot.Platform.CameraRig;
using Railshot.Platform.Particles;
using Railshot.Platform.Physics;
using Railshot.Platform.Rendering;

namespace Railshot.Game.Tests.Weapons;

public sealed class LaserPointerTests : IDisposable
{
    /// <summary>
    /// Frames last 0.02 s, so 50 steps make one second.
    /// </summary>
    private readonly HeadlessHost _host = new(seed: 1, prefs: new MemoryPrefsStore(), frameTime: 0.02f);
    private readonly LaserPointer _laser;
    private readonly Transform _pull;

    public LaserPointerTests()
    {
        // Objects are created without naming an engine, so this host's engine has to be the
        // current one first.
        _host.Engine.MakeCurrent();
        var cam = new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var beam = new GameObject("Beam");
        beam.AddComponent<Beam>();
        EngineObject.MakeTemplate(beam);

        var pointer = new GameObject("Pointer");
        var fire = new GameObject("FirePoint");
        fire.transform.SetParent(pointer.transform, false);
        _pull = new GameObject("PullPoint").transform;
        // The pointer stays at the origin facing +Z, so a prop at z = 11 is 10 units from this
        // point.
        _pull.position = new Vector3(0f, 0f, 1f);
        _laser = pointer.AddComponent<LaserPointer>();
        _laser.FirePoint = fire;
        _laser.Cam = cam;
        _laser.MaxLength = 50f;
        // Only index 0 holds a template; the test of a missing beam relies on index 3 being out of
        // range.
        _laser.Prefabs = new[] { beam };
        _laser.pullPoint = _pull;
        _laser.camcam = new GameObject("VCam").AddComponent<VirtualCamera>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Puts a crate with a 0.3 radius collider at the given point. Without a body it returns null,
    /// so such a caller must not use the result.
    /// </summary>
    private static Rigidbody Prop(Vector3 at, string tag = "Props", bool body = true)
    {
        var go = new GameObject("Crate") { tag = tag };
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = 0.3f;
        if (!body) return null!;
        var rb = go.AddComponent<Rigidbody>();
        // Gravity starts on so that the tests can see it go off while the prop is held and come
        // back on release.
        rb.useGravity = true;
        return rb;
    }

    private float PullDistance(Rigidbody rb) => Vector3.Distance(rb.transform.position, _pull.position);

    [Fact]
    public void A_prop_in_the_beam_at_10_units_is_3_away_after_one_frame_and_0_9_after_two_held_as_a_bullet()
    {
        var prop = Prop(new Vector3(0f, 0f, 11f));
        _host.Step();
        Assert.Equal(0f, _laser.pushForce);
        _host.Input.PointerDown(100, 100);
        _host.Step();
        // Each held frame leaves three tenths of the distance: 10 becomes 3, then 0.9.
        Assert.Equal(3f, PullDistance(prop), 3);
        _host.Step();
        Assert.Equal(0.9f, PullDistance(prop), 3);
        Assert.Equal("Bullet", prop.gameObject.tag);
        Assert.False(prop.useGravity);
        Assert.Same(prop.gameObject, _laser.prop);
        Assert.Equal(1, _laser.Grabs);
        Assert.Equal(320f, _laser.pushForce);
        Assert.Same(_laser.transform, _laser.Instance!.transform.parent);
        Assert.True(_laser.LaserScript!.IsShown);
    }

    [Fact]
    public void On_release_the_beam_goes_out_the_prop_is_pushed_along_it_and_a_second_later_pulling_resumes()
    {
        var prop = Prop(new Vector3(0f, 0f, 11f));
        _host.Input.PointerDown(100, 100);
        _host.Step(3);
        // Keeps its own reference to the beam object, to ask after the wait whether that very
        // object was destroyed.
        var beam = _laser.Instance!;
        _host.Input.PointerUp();
        _host.Step();
        Assert.True(_laser.isPulled);
        Assert.False(_laser.LaserScript!.IsShown);
        Assert.True(prop.useGravity);
        Assert.True(prop.velocity.Z > 0f, $"pushed at {prop.velocity}");
        Assert.Equal(1, _laser.Pushes);

        // Slightly over one second, so the delayed end of the pull has passed whatever the frame
        // rounding.
        _host.StepSeconds(1.05f);
        Assert.False(_laser.isPulled);
        Assert.True(beam == null, "the beam object is gone a second after the release");
    }

    [Fact]
    public void A_missing_beam_template_or_a_prop_without_a_body_is_skipped_with_one_line()
    {
        _laser.Prefab = 3;
        Prop(new Vector3(0f, 0f, 6f), body: false);
        // Presses twice, because the point is that a repeated failure still logs one line and not
        // one per press or frame.
        for (int i = 0; i < 2; i++)
        {
            _host.Input.PointerDown(100, 100);
            _host.Step(2);
            _host.Input.PointerUp();
            _host.Step(2);
        }
        Assert.Null(_laser.Instance);
        Assert.Single(_host.LogLines, l => l.Contains("no beam template at index 3", StringComparison.Ordinal));
        Assert.Single(_host.LogLines, l => l.Contains("'Crate' has no rigid body", StringComparison.Ordinal));
        Assert.Equal(0, _host.Engine.ExceptionCount);
    }

    [Fact]
    public void It_turns_a_twentieth_of_the_way_to_the_nearest_marker_and_points_the_camera_there_and_keeps_still_without_one()
    {
        var before = _laser.transform.rotation;
        var lookAt = new GameObject("Elsewhere").transform;
        _laser.camcam!.LookAt = lookAt;
        _host.Step();
        Assert.Equal(before, _laser.transform.rotation);
        Assert.Same(lookAt, _laser.camcam.LookAt);

        var marker = new GameObject("Head") { tag = "AimHere" };
        // Straight to the right, 90 degrees of yaw from +Z, so one frame turns 4.5 degrees. The
        // farther marker lies to the left and would turn the pointer the other way.
        marker.transform.position = new Vector3(10f, 0f, 0f);
        new GameObject("Far") { tag = "AimHere" }.transform.position = new Vector3(-30f, 0f, 0f);
        _host.Step();
        Assert.Equal(90f * 0.05f, _laser.transform.eulerAngles.Y, 2);
        Assert.Same(marker.transform, _laser.camcam.LookAt);
    }

    [Fact]
    public void Of_two_markers_equally_near_the_first_found_is_the_closest_and_only_a_strictly_nearer_one_takes_over()
    {
        var from = _laser.transform.position;
        var first = new GameObject("First") { tag = "AimHere" };
        first.transform.position = from + new Vector3(0f, 0f, 10f);
        var second = new GameObject("Second") { tag = "AimHere" };
        second.transform.position = from + new Vector3(10f, 0f, 0f);
        var markers = GameObject.FindGameObjectsWithTag(AimMarkers.Tag);
        // The tie below is settled by search order, so that order is pinned down first.
        Assert.Equal(new[] { first, second }, markers);

        Assert.Same(first.transform, AimMarkers.Closest(markers, from));
        Assert.Same(first.transform, _laser.FindClosestTarget());
        // Moving from 10 to 9.99 units is enough to win, although this marker still comes second
        // in the list.
        second.transform.position = from + new Vector3(9.99f, 0f, 0f);
        Assert.Same(second.transform, AimMarkers.Closest(markers, from));
    }
}
