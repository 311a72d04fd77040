/*
 * Checks rotation, parenting and aiming of transforms against results worked out by hand. An
 * unrotated transform looks along +Z with +X to its right and +Y up, and a yaw of 90 degrees turns
 * forward to +X; the expected vectors all follow from that. Comparisons allow a small tolerance,
 * because rotations leave rounding errors.
 */
namespace Railshot.Platform.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]   // yaw right: forward turns to +X
    [InlineData(90, 0, 0, 0, -1, 0)]  // pitch down
    [InlineData(0, 0, 90, 0, 0, 1)]   // roll leaves forward alone
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_angles_turn_forward_as_expected(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.forward);
    }

    [Theory]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 270)]
    [InlineData(0, 300, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        var back = Rotations.Euler(Rotations.ToEuler(q));
        // Compares the rotations and not the angles, since different triples can describe one
        // rotation: a yaw of 350 is the same as -10.
        Assert.True(Rotations.Angle(q, back) < 0.1f);
    }

    [Fact]
    public void Parenting_keeps_or_drops_the_world_placement()
    {
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").transform;
        child.position = new Vector3(10, 0, 5);

        child.SetParent(parent, true);
        Near(new Vector3(10, 0, 5), child.position);
        // The child lies 5 along world +Z from the parent. With the parent's yaw of 90 that is its
        // local -X, and the scale of 2 halves the distance, which gives -2.5.
        Near(new Vector3(-2.5f, 0, 0), child.localPosition);

        var other = new GameObject("o").transform;
        other.localPosition = new Vector3(0, 0, 1);
        // Passing false keeps the local position, so the object moves in the world: one unit
        // forward becomes 2 along +X from the parent's 10.
        other.SetParent(parent, false);
        Near(new Vector3(12, 0, 0), other.position); // forward of the parent is +X, scaled by 2

        Assert.Equal(2, parent.childCount);
        Assert.Same(other, parent.GetChild(1));
        Assert.Same(other, parent.Find("o"));
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_with_up_kept_up()
    {
        var t = new GameObject("t").transform;
        t.position = new Vector3(1, 1, 1);
        t.LookAt(new Vector3(1, 1, 11));
        Near(Vector3.UnitZ, t.forward);
        Near(MathUtil.Up, t.up);
        Near(Vector3.UnitX, t.right);
        // The target has the same height, ten units towards -X, so this is a pure yaw and up must
        // stay up.
        t.LookAt(new Vector3(-9, 1, 1));
        Near(-Vector3.UnitX, t.forward);
        Assert.True(t.up.Y > 0.99f);
    }

    [Fact]
    public void Rotate_turns_about_own_axes()
    {
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(0, 90, 0);
        t.Rotate(90, 0, 0); // pitch about its own right axis (which is world -Z after the yaw)
        // This tells the axes apart: forward was +X after the yaw, and a turn about the world's X
        // axis would have left it there.
        Near(new Vector3(0, -1, 0), t.forward);
    }
}
