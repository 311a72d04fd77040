/*
 * Checks that collider shapes take the right size and place from their settings and the
 * transform's world scale, and keep up when either changes. Most tests measure a shape from
 * outside: they cast a ray at it and compare the hit distance with a value worked out by hand.
 * Make builds the shape for the table of sizes and AssertRay does the measuring. The remaining
 * tests cover copying a template and refusing a bad capsule direction.
 */
using Railshot.Platform.Physics;

namespace Railshot.Platform.Tests.PhysicsSystem;

using Physics = Railshot.Platform.Physics.Physics;

public sealed class ColliderTests : PhysicsFixture
{
    public enum Kind { Sphere, Box, CapsuleY, CapsuleX, CapsuleZ, Plane }

    private static Collider Make(GameObject go, Kind kind)
    {
        switch (kind)
        {
            case Kind.Sphere: return go.AddComponent<SphereCollider>();
            case Kind.Box:
                var box = go.AddComponent<BoxCollider>();
                // Three different sides, so that a mix-up of axes shows in the distances.
                box.size = new Vector3(1f, 2f, 3f);
                return box;
            case Kind.Plane: return go.AddComponent<PlaneCollider>();
            default:
                var capsule = go.AddComponent<CapsuleCollider>();
                // Axes are numbered 0 for X, 1 for Y and 2 for Z; the plain Y capsule falls to the
                // default.
                capsule.direction = kind switch { Kind.CapsuleX => 0, Kind.CapsuleZ => 2, _ => 1 };
                return capsule;
        }
    }

    // Rays from 10 units out along -X, -Y and -Z toward the origin; the distances show the shape's size.
    [Theory]
    [InlineData(Kind.Sphere, 1f, 3f, 1f, 0f, 8.5f, 8.5f, 8.5f)]
    [InlineData(Kind.Box, 2f, 1f, 1f, 0f, 9f, 9f, 8.5f)]
    [InlineData(Kind.Box, 1f, 1f, 1f, 90f, 8.5f, 9f, 9.5f)]
    [InlineData(Kind.CapsuleY, 1f, 1f, 1f, 0f, 9.5f, 9f, 9.5f)]
    [InlineData(Kind.CapsuleX, 1f, 1f, 1f, 0f, 9f, 9.5f, 9.5f)]
    [InlineData(Kind.CapsuleZ, 1f, 1f, 2f, 0f, 9.5f, 9.5f, 8f)]
    [InlineData(Kind.CapsuleY, 2f, 1f, 1f, 0f, 9f, 9f, 9f)]
    [InlineData(Kind.Plane, 1f, 1f, 1f, 0f, float.NaN, 10f, float.NaN)]
    public void Shapes_take_their_size_from_settings_and_world_scale(Kind kind, float sx, float sy, float sz, float turnY, float alongX, float alongY, float alongZ)
    {
        // The X scale sits on the parent and Y and Z on the child, so the shape must use the
        // combined world scale. A sphere scaled by 3 on one axis grows on all: radius 0.5 * 3 =
        // 1.5, hit at 8.5 from each side.
        var parent = new GameObject("parent");
        parent.transform.localScale = new Vector3(sx, 1f, 1f);
        var go = new GameObject("shape");
        go.transform.SetParent(parent.transform, false);
        go.transform.localScale = new Vector3(1f, sy, sz);
        // Turned by 90 degrees, the box shows its side of 3 along X, so the ray hits at 10 - 1.5 =
        // 8.5, and its side of 1 along Z, at 9.5.
        go.transform.localEulerAngles = new Vector3(0f, turnY, 0f);
        Make(go, kind);

        // No step has run yet, so a new collider must be visible to rays at once. The X and Z rays
        // would run within the plane, which is why its row has NaN there.
        AssertRay(new Vector3(-10f, 0f, 0f), Vector3.UnitX, alongX);
        AssertRay(new Vector3(0f, 10f, 0f), -MathUtil.Up, alongY);
        AssertRay(new Vector3(0f, 0f, -10f), Vector3.UnitZ, alongZ);
    }

    private static void AssertRay(Vector3 from, Vector3 dir, float expected)
    {
        if (float.IsNaN(expected)) return; // not checked for this shape
        Assert.True(Physics.Raycast(from, dir, out var h), $"ray from {from} missed");
        Assert.Equal(expected, h.distance, 3);
    }

    [Fact]
    public void Centre_offsets_the_shape_in_local_space()
    {
        var go = new GameObject("offset");
        go.transform.localScale = new Vector3(1f, 2f, 1f);
        var sphere = go.AddComponent<SphereCollider>();
        sphere.radius = 0.25f;
        sphere.center = new Vector3(0f, 1f, 0f);
        // Centre at y = 2 (scaled), radius 0.5 (scaled by the largest axis).
        Assert.True(Physics.Raycast(new Vector3(0f, 10f, 0f), -MathUtil.Up, out var hit));
        // The top of the sphere is at 2 + 0.5 = 2.5, which is 7.5 below the ray's start.
        Assert.Equal(7.5f, hit.distance, 3);
    }

    [Fact]
    public void Static_and_body_colliders_follow_a_change_of_scale()
    {
        // One block without a body and one with, since a change of scale has to reach both kinds.
        var wall = Block("wall", new Vector3(0f, 0f, 5f), Vector3.One);
        var crate = Block("crate", new Vector3(5f, 0f, 0f), Vector3.One, body: true);
        crate.GetComponent<Rigidbody>()!.useGravity = false;
        Host.Step();

        wall.transform.localScale = new Vector3(1f, 1f, 3f);
        crate.transform.localScale = new Vector3(3f, 1f, 1f);
        Host.Step();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        // Scaled to 3 along the ray, the block's near face moves from 4.5 to 5 - 1.5 = 3.5; the
        // crate gives the same on X.
        Assert.Equal(3.5f, hit.distance, 3);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit));
        Assert.Equal(3.5f, hit.distance, 3);
    }

    [Fact]
    public void Size_change_at_run_time_resizes_the_shape()
    {
        var ball = Ball("ball", new Vector3(0f, 0f, 5f), body: false);
        Host.Step();
        ball.GetComponent<SphereCollider>()!.radius = 2f;
        // Cast without a step after the change, so the new radius must count immediately: 5 - 2 =
        // 3.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(3f, hit.distance, 3);
    }

    [Fact]
    public void Copy_of_a_template_keeps_its_physics_settings_and_moves_on_its_own()
    {
        var template = Ball("template", new Vector3(0f, 5f, 0f), radius: 0.3f);
        var rb = template.GetComponent<Rigidbody>()!;
        rb.isKinematic = true;
        rb.mass = 3f;
        template.GetComponent<SphereCollider>()!.isTrigger = true;
        // Copied while inactive, the way a template is kept, so the copy has to be activated
        // before it takes part.
        template.SetActive(false);

        var copy = EngineObject.Instantiate(template, new Vector3(2f, 5f, 0f), Quaternion.Identity);
        copy.SetActive(true);
        var copyBody = copy.GetComponent<Rigidbody>()!;
        Assert.True(copyBody.isKinematic);
        Assert.Equal(3f, copyBody.mass);
        Assert.True(copy.GetComponent<SphereCollider>()!.isTrigger);

        // Only the copy becomes dynamic. If the two shared a body or its settings, the template
        // would not stay at exactly 5.
        copyBody.isKinematic = false;
        Host.Step(10);
        Assert.True(copy.transform.position.Y < 5f);
        Assert.Equal(5f, template.transform.position.Y);
    }

    [Fact]
    public void Capsule_direction_outside_the_three_axes_is_refused_with_its_name()
    {
        var capsule = new GameObject("leg").AddComponent<CapsuleCollider>();
        // The setter itself throws, before any shape is built, and the message carries the
        // object's name so the faulty one can be found.
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => capsule.direction = 3);
        Assert.Contains("leg", ex.Message);
    }
}
