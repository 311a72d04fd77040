/*
 * Checks ray casts and sphere overlaps against three shapes set on the +Z axis. The constructor
 * rebuilds the row for each test: a static block, a block with a body and a static ball, centred
 * at z 5, 10 and 15. Expected distances follow from their front faces at 4.5, 9.5 and 14.5. Tests
 * switch colliders off, turn them into triggers or put another in front, then check which one the
 * query returns.
 */
using Railshot.Platform.Physics;

namespace Railshot.Platform.Tests.PhysicsSystem;

using Physics = Railshot.Platform.Physics.Physics;

public sealed class QueryTests : PhysicsFixture
{
    private readonly Collider _near;
    private readonly Collider _middle;
    private readonly Collider _far;

    public QueryTests()
    {
        _near = Block("near", new Vector3(0f, 0f, 5f), Vector3.One).GetComponent<Collider>()!;
        _middle = Block("middle", new Vector3(0f, 0f, 10f), Vector3.One, body: true).GetComponent<Collider>()!;
        // Without this the body would fall off the axis in the test that steps the host.
        _middle.GetComponent<Rigidbody>()!.useGravity = false;
        _far = Ball("far", new Vector3(0f, 0f, 15f), body: false).GetComponent<Collider>()!;
    }

    [Fact]
    public void Ray_returns_the_nearest_collider_with_point_normal_and_distance()
    {
        // The direction has length 2 but the distance is still 4.5, so it is measured in world
        // units and not in multiples of the direction.
        Assert.True(Physics.Raycast(Vector3.Zero, new Vector3(0f, 0f, 2f), out var hit));
        Assert.Same(_near, hit.collider);
        Assert.Equal(4.5f, hit.distance, 4);
        Assert.Equal(new Vector3(0f, 0f, 4.5f), hit.point);
        Assert.Equal(-Vector3.UnitZ, hit.normal);
        Assert.Null(hit.rigidbody);
        Assert.Same(_near.transform, hit.transform);
    }

    [Fact]
    public void Ray_skips_disabled_colliders_and_triggers_unless_asked()
    {
        _near.enabled = false;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(_middle, hit.collider);
        Assert.Same(_middle.GetComponent<Rigidbody>(), hit.rigidbody);

        // With the near block off and the middle one a trigger, a plain ray passes both and
        // reaches the ball at 15 - 0.5 = 14.5.
        _middle.isTrigger = true;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Same(_far, hit.collider);
        Assert.Equal(14.5f, hit.distance, 4);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, includeTriggers: true));
        Assert.Same(_middle, hit.collider);

        _near.gameObject.SetActive(true);
        _near.enabled = true;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Same(_near, hit.collider);
    }

    /// <summary>
    /// The near face is at 4.5, so 4.4 falls short and 4.6 reaches it. Infinity is a legal limit,
    /// and a negative one hits nothing.
    /// </summary>
    [Theory]
    [InlineData(4.4f, false)]
    [InlineData(4.6f, true)]
    [InlineData(float.PositiveInfinity, true)]
    [InlineData(-1f, false)]
    public void Ray_stops_at_its_maximum_distance(float maxDistance, bool hits)
        => Assert.Equal(hits, Physics.Raycast(Vector3.Zero, Vector3.UnitZ, maxDistance));

    [Fact]
    public void Ray_from_inside_a_collider_sees_the_next_one_and_a_zero_direction_sees_nothing()
    {
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, 5f), Vector3.UnitZ, out var hit));
        Assert.Same(_middle, hit.collider);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
    }

    [Fact]
    public void Ray_all_lists_every_collider_nearest_first()
    {
        // Starting at z -1 adds 1 to each front face: 4.5 becomes 5.5.
        var hits = Physics.RaycastAll(new Vector3(0f, 0f, -1f), Vector3.UnitZ);
        Assert.Equal(new[] { "near", "middle", "far" }, hits.Select(h => h.collider.name));
        Assert.Equal(new[] { 5.5f, 10.5f, 15.5f }, hits.Select(h => MathF.Round(h.distance, 3)));
    }

    [Fact]
    public void Ray_sees_a_collider_added_this_frame_and_one_moved_by_its_transform_after_a_step()
    {
        var wall = Block("wall", new Vector3(0f, 0f, 2f), Vector3.One);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(wall.GetComponent<Collider>(), hit.collider);

        // The wall now spans 6.5 to 7.5, behind the near block. The second ray starts at z 6, past
        // that block's back face at 5.5, so the wall is the first thing it can meet.
        wall.transform.position = new Vector3(0f, 0f, 7f);
        Host.Step();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Same(_near, hit.collider);
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, 6f), Vector3.UnitZ, out hit));
        Assert.Same(wall.GetComponent<Collider>(), hit.collider);
    }

    [Fact]
    public void Overlap_sphere_finds_what_it_touches_including_triggers()
    {
        _middle.isTrigger = true;
        // The faces at 5.5 and 9.5 both lie 2 from the centre, so radius 2.1 touches them and 1.9
        // does not. Unlike a ray, an overlap counts triggers by default. Names are sorted so the
        // test does not depend on result order.
        var found = Physics.OverlapSphere(new Vector3(0f, 0f, 7.5f), 2.1f);
        Assert.Equal(new[] { "middle", "near" }, found.Select(c => c.name).Order());
        Assert.Equal(new[] { "near" }, Physics.OverlapSphere(new Vector3(0f, 0f, 7.5f), 2.1f, includeTriggers: false).Select(c => c.name));
        Assert.Empty(Physics.OverlapSphere(new Vector3(0f, 0f, 7.5f), 1.9f));
    }
}
