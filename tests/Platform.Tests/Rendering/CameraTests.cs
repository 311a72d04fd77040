/*
 * Checks the camera's conversions between screen and world, its matrices, its centre ray, the
 * choice of main camera and rendering to a texture. MakeCamera places a camera, tagged as main
 * unless told otherwise, and Near compares points within a small tolerance. The expected numbers
 * assume a 540 x 960 screen with y counted upward from the bottom, and a left-handed world in
 * which an unturned camera looks along +Z.
 */
using Railshot.Platform.Rendering;

namespace Railshot.Platform.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each gets its own host, and Dispose ends it.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static Camera MakeCamera(Vector3 position, Quaternion rotation, float fov = 90f, string tag = Camera.MainCameraTag)
    {
        var go = new GameObject("cam") { tag = tag };
        go.transform.SetPositionAndRotation(position, rotation);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        return cam;
    }

    private static void Near(Vector3 expected, Vector3 actual)
    {
        // The conversions go through trigonometry and matrices, so exact equality would fail on
        // rounding.
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    // Screen 540 x 960, fov 90: at depth d the view spans d * 0.5625 to each side and d up and down.
    [Theory]
    [InlineData(270f, 480f, 10f, 0f, 0f, 10f)]
    [InlineData(540f, 960f, 10f, 5.625f, 10f, 10f)]
    [InlineData(0f, 0f, 2f, -1.125f, -2f, 2f)]
    [InlineData(405f, 240f, 4f, 1.125f, -2f, 4f)]
    public void Screen_point_at_depth_lands_under_the_pixel_for_a_camera_at_the_origin(float x, float y, float depth, float wx, float wy, float wz)
    {
        // For pixel (405, 240) at depth 4, x is halfway from centre to right edge, 0.5 * 0.5625 *
        // 4 = 1.125, and y is halfway down, -0.5 * 4 = -2.
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        Near(new Vector3(wx, wy, wz), cam.ScreenToWorldPoint(new Vector3(x, y, depth)));
    }

    [Fact]
    public void Screen_point_follows_the_cameras_position_and_turn()
    {
        // Turned 90 degrees about y: forward is +X, right is -Z (left-handed).
        var cam = MakeCamera(new Vector3(1, 2, 3), Rotations.Euler(0, 90, 0));
        Near(new Vector3(6, 2, 3), cam.ScreenToWorldPoint(new Vector3(270, 480, 5)));
        // The right edge at depth 5 is 5 * 0.5625 = 2.8125 along the camera's right, which is now
        // -Z.
        Near(new Vector3(6, 2, 3 - 2.8125f), cam.ScreenToWorldPoint(new Vector3(540, 480, 5)));
        Near(new Vector3(6, 7, 3), cam.ScreenToWorldPoint(new Vector3(270, 960, 5)));
    }

    [Theory]
    [InlineData(10f, 20f, 3f)]
    [InlineData(500f, 900f, 30f)]
    [InlineData(270f, 0f, 0.5f)]
    public void World_to_screen_undoes_screen_to_world(float x, float y, float depth)
    {
        var cam = MakeCamera(new Vector3(-2, 1, 4), Rotations.Euler(20, -35, 0), fov: 60f);
        // Depth has to survive the round trip as well, since Near compares the third component
        // too.
        var back = cam.WorldToScreenPoint(cam.ScreenToWorldPoint(new Vector3(x, y, depth)));
        Near(new Vector3(x, y, depth), back);
    }

    [Fact]
    public void Left_handed_world_shows_plus_x_on_the_right_and_plus_y_up()
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity, fov: 60f);
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 5));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 5));
        Assert.True(right.X > 270f && MathF.Abs(right.Y - 480f) < 1e-3f);
        Assert.True(up.Y > 480f && MathF.Abs(up.X - 270f) < 1e-3f);

        // The matrices the renderer hands the GPU agree: +X goes right in clip space, +Y up,
        // and depth runs -1 at the near plane to +1 at the far plane.
        var vp = cam.worldToCameraMatrix * cam.projectionMatrix;
        // Vector4.Transform treats the point as a row vector, so the view matrix must come first
        // in the product. Dividing by W turns clip space into the -1 to 1 range.
        Vector3 Ndc(Vector3 p)
        {
            var c = Vector4.Transform(new Vector4(p, 1), vp);
            return new Vector3(c.X, c.Y, c.Z) / c.W;
        }
        Assert.True(Ndc(new Vector3(1, 0, 5)).X > 0);
        Assert.True(Ndc(new Vector3(0, 1, 5)).Y > 0);
        Assert.Equal(-1f, Ndc(new Vector3(0, 0, cam.nearClipPlane)).Z, 3);
        Assert.Equal(1f, Ndc(new Vector3(0, 0, cam.farClipPlane)).Z, 3);
        // And it matches the pointer projection pixel for pixel.
        var n = Ndc(new Vector3(1, 0.5f, 5));
        // Maps -1..1 to 0..540 pixels. The point used for right has y 0 and this one 0.5, but with
        // an unturned camera height does not change the screen x, so the two can be compared.
        Assert.Equal(right.X, (n.X + 1) * 0.5f * 540f, 0);
        Assert.Equal(cam.WorldToScreenPoint(new Vector3(1, 0.5f, 5)).Y, (n.Y + 1) * 0.5f * 960f, 2);
    }

    [Fact]
    public void Ray_through_the_centre_runs_along_forward_from_the_near_plane()
    {
        var cam = MakeCamera(new Vector3(0, 3, 0), Rotations.Euler(30, 0, 0), fov: 60f);
        var ray = cam.ScreenPointToRay(new Vector3(270, 480, 0));
        Near(cam.transform.forward, ray.direction);
        // The ray starts on the near plane and not at the camera's position, so distances measured
        // along it are shorter by nearClipPlane.
        Near(cam.transform.position + cam.transform.forward * cam.nearClipPlane, ray.origin);
    }

    [Fact]
    public void Main_camera_is_the_first_live_one_tagged_main()
    {
        // Made first, so creation order alone would pick it. Only its tag keeps it from being the
        // main camera.
        var untagged = MakeCamera(Vector3.Zero, Quaternion.Identity, tag: "Untagged");
        Assert.Null(Camera.main);
        var first = MakeCamera(Vector3.One, Quaternion.Identity);
        var second = MakeCamera(Vector3.One, Quaternion.Identity);
        Assert.Same(first, Camera.main);
        // Both ways of going out of use are covered: a disabled component here and an inactive
        // object below. Once enabled again, the first camera takes its place back.
        first.enabled = false;
        Assert.Same(second, Camera.main);
        second.gameObject.SetActive(false);
        first.enabled = true;
        Assert.Same(first, Camera.main);
        Assert.NotSame(untagged, Camera.main);
    }

    [Fact]
    public void Texture_camera_measures_pixels_on_its_texture()
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        cam.targetTexture = new RenderTexture(256, 128);
        Assert.Equal(new Rect(0, 0, 256, 128), cam.pixelRect);
        // Pixel (128, 64) is the centre of the texture, so the point lies straight ahead. Measured
        // against the 540 x 960 screen it would land off to the lower left.
        Near(new Vector3(0, 0, 3), cam.ScreenToWorldPoint(new Vector3(128, 64, 3)));
    }
}
