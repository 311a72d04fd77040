/*
 * Checks how virtual cameras move the main camera: along a dolly path, toward a look-at target, by
 * priority and under a shake. Rig builds the path, a virtual camera riding it and an object tagged
 * MainCamera. The tests change the rig, step the host and read the main camera's transform, since
 * the result arrives there only with a step. The target group is tested by itself, through the
 * position it gives its own object.
 */
using Railshot.Platform.CameraRig;

namespace Railshot.Platform.Tests.CameraRig;

public sealed class CameraRigTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The track runs along +Z, bends and leaves along +X. Its height is 1 throughout, so any other
    /// Y in a result is an error of the curve.
    /// </summary>
    private static readonly Vector3[] Track =
    {
        new(0, 1, 0), new(0, 1, 10), new(10, 1, 20), new(20, 1, 20),
    };

    /// <summary>
    /// The camera starts without a target and with its default priority and dolly position, so an
    /// unchanged rig holds the main camera at Track[0].
    /// </summary>
    private (VirtualCamera Cam, TrackedDolly Dolly, Transform Main) Rig()
    {
        var pathGo = new GameObject("Track");
        var path = pathGo.AddComponent<DollyPath>();
        foreach (var p in Track) path.Add(p);
        var camGo = new GameObject("CM vcam");
        var dolly = camGo.AddComponent<TrackedDolly>();
        dolly.Path = path;
        var cam = camGo.AddComponent<VirtualCamera>();
        var main = new GameObject("Main Camera") { tag = "MainCamera" };
        return (cam, dolly, main.transform);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 1)]
    [InlineData(2f, 2)]
    [InlineData(3f, 3)]
    [InlineData(7f, 3)] // beyond the end: held at the last waypoint
    public void Whole_path_positions_sit_on_their_waypoints(float pos, int waypoint)
    {
        var (_, dolly, main) = Rig();
        // A path position counts waypoints, not distance: 2 is the third waypoint, and 7 is held
        // at 3.
        dolly.PathPosition = pos;
        _host.Step();
        Assert.True(Vector3.Distance(Track[waypoint], main.position) < 1e-4f, $"{main.position}");
    }

    [Fact]
    public void Position_one_and_a_half_lies_between_waypoints_one_and_two()
    {
        var (_, dolly, main) = Rig();
        dolly.PathPosition = 1.5f;
        _host.Step();
        var p = main.position;
        // Waypoints one and two span 0 to 10 in X and 10 to 20 in Z; the bounds keep half a unit
        // clear of both ends.
        Assert.InRange(p.X, 0.5f, 9.5f);
        Assert.InRange(p.Z, 10.5f, 19.5f);
        Assert.Equal(1f, p.Y, 3);
        // On the smooth curve, not the chord: it bulges outward of the bend.
        var chordMid = (Track[1] + Track[2]) / 2f;
        Assert.True(Vector3.Distance(p, chordMid) > 0.1f);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f)]   // along +Z: right is +X
    [InlineData(1f, 0f, 0f, 0f, 0f, -1f)]  // along +X: right is -Z
    [InlineData(0f, 0f, -1f, -1f, 0f, 0f)] // along -Z: right is -X
    public void Path_offset_is_in_the_track_frame(float dx, float dy, float dz, float rx, float ry, float rz)
    {
        var (_, dolly, main) = Rig();
        var along = new Vector3(dx, dy, dz);
        dolly.Path!.waypoints.Clear();
        // Waypoints at 0, 10 and 20 along the direction put position 1.5 at 15. The offset then
        // adds 1 to the right, 2 up and 3 along; for +X that gives (18, 2, -1).
        for (int i = 0; i < 3; i++) dolly.Path.Add(along * 10f * i);
        dolly.PathPosition = 1.5f;
        dolly.PathOffset = new Vector3(1f, 2f, 3f);
        _host.Step();
        var expected = along * 15f + new Vector3(rx, ry, rz) + MathUtil.Up * 2f + along * 3f;
        Assert.True(Vector3.Distance(expected, main.position) < 1e-3f, $"{main.position} vs {expected}");
    }

    [Fact]
    public void Target_group_centre_follows_weights_members_and_destruction()
    {
        var groupGo = new GameObject("Targets");
        var group = groupGo.AddComponent<TargetGroup>();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var c = new GameObject("c").transform;
        b.position = new Vector3(10, 0, 0);
        c.position = new Vector3(0, 0, 8);
        group.AddMember(a, 1f, 1f);
        group.AddMember(b, 3f, 1f);
        _host.Step();
        // The weighted mean: (0 * 1 + 10 * 3) / 4 = 7.5.
        Assert.Equal(new Vector3(7.5f, 0, 0), groupGo.transform.position);

        group.AddMember(c, 4f, 1f);
        b.position = new Vector3(10, 0, 4);
        _host.Step();
        // The weights are now 1, 3 and 4: X is 30 / 8 = 3.75 and Z is (3 * 4 + 4 * 8) / 8 = 5.5.
        Assert.Equal(new Vector3(3.75f, 0, 5.5f), groupGo.transform.position);

        EngineObject.Destroy(c.gameObject);
        _host.Step(2);
        // A destroyed member leaves the list without a call to RemoveMember, and its weight goes
        // too: Z becomes 12 / 4 = 3.
        Assert.Equal(2, group.members.Count);
        Assert.Equal(new Vector3(7.5f, 0, 3f), groupGo.transform.position);

        group.RemoveMember(b);
        // Adding a member again has to replace its weight. Were the old weight 1 still counted,
        // the centre would jump to the origin, where this member stands.
        group.AddMember(a, 0f, 1f); // weight 0 counts for nothing; the centre stays put
        _host.Step();
        Assert.Equal(new Vector3(7.5f, 0, 3f), groupGo.transform.position);
        Assert.True(group.IsEmpty);
    }

    [Fact]
    public void Camera_turns_smoothly_toward_a_new_look_at_target_and_rolls_by_the_dutch_angle()
    {
        var (cam, _, main) = Rig();
        var ahead = new GameObject("ahead").transform;
        ahead.position = new Vector3(0, 1, 20);
        var side = new GameObject("side").transform;
        side.position = new Vector3(20, 1, 0);
        cam.LookAt = ahead;
        _host.Step();
        Assert.True(Vector3.Dot(main.forward, Vector3.UnitZ) > 0.9999f); // the first frame aims at once

        cam.LookAt = side;
        // The camera looks along +Z and the new target lies along +X, so the turn starts at 90
        // degrees. Each of ten frames must come closer and still be over 1 degree away, which
        // rules out a jump.
        float last = 90f;
        for (int i = 0; i < 10; i++)
        {
            _host.Step();
            // Rounding can push the dot product just past 1, where Acos gives NaN; the clamp
            // prevents that.
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(main.forward, Vector3.UnitX), -1f, 1f)) * MathUtil.Rad2Deg;
            Assert.True(angle < last && angle > 1f, $"frame {i}: {angle}");
            last = angle;
        }
        _host.StepSeconds(3f);
        Assert.True(Vector3.Dot(main.forward, Vector3.UnitX) > 0.999f);

        cam.Lens.Dutch = 40f;
        _host.Step();
        // Camera and target are both at height 1, so the view is level and the angle between the
        // up vectors is the roll alone.
        float roll = MathF.Acos(Math.Clamp(Vector3.Dot(main.up, MathUtil.Up), -1f, 1f)) * MathUtil.Rad2Deg;
        Assert.Equal(40f, roll, 1);
        Assert.True(Vector3.Dot(main.forward, Vector3.UnitX) > 0.999f);
        Assert.Equal(60f, CameraDirector.Of(_host.Engine).FieldOfView);
    }

    [Fact]
    public void Highest_priority_live_camera_drives_and_a_shake_decays_to_nothing()
    {
        var (_, _, main) = Rig();
        // This camera has neither dolly nor target, so its own position is what the main camera
        // takes.
        var other = new GameObject("close up").AddComponent<VirtualCamera>();
        other.transform.position = new Vector3(5, 5, 5);
        other.Priority = 20;
        _host.Step();
        Assert.Equal(new Vector3(5, 5, 5), main.position);
        // Switching the winner off must hand control back to the rig's camera at the next step.
        other.gameObject.SetActive(false);
        _host.Step();
        Assert.Equal(Track[0], main.position);

        var director = CameraDirector.Of(_host.Engine);
        director.Shake(0.2f, 0.3f);
        _host.Step(3);
        Assert.True(Vector3.Distance(main.position, Track[0]) > 1e-4f);
        Assert.True(Vector3.Distance(main.position, Track[0]) < 0.4f);
        _host.StepSeconds(0.4f);
        // Exact equality means the shake is added to the rig's position for a frame and never
        // builds up in it.
        Assert.Equal(Track[0], main.position);
    }
}
