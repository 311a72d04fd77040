using Railshot.Platform.Rendering;

namespace Railshot.Platform.Tests.Rendering;

/// <summary>The sun's shadow map as the scene walk sets it up: what casts, how many calls, and that it holds still.</summary>
public sealed class ShadowMapTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly CountingRenderBackend _backend = new();
    private readonly Camera _cam;

    public ShadowMapTests()
    {
        var go = new GameObject("cam") { tag = Camera.MainCameraTag };
        go.transform.position = new Vector3(0, 1.7f, -10);
        _cam = go.AddComponent<Camera>();
        var sun = new GameObject("sun");
        sun.transform.rotation = Quaternion.CreateFromYawPitchRoll(-35f * MathUtil.Deg2Rad, 50f * MathUtil.Deg2Rad, 0);
        sun.AddComponent<Light>();
    }

    public void Dispose() => _host.Dispose();

    private static MeshRenderer Shape(string mesh, Vector3 at, Material mat, Transform? parent = null)
    {
        var go = new GameObject(mesh);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.position = at;
        go.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Get(mesh);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = mat;
        return r;
    }

    private SceneRenderer Render()
    {
        var sr = SceneRenderer.Of(_host.Engine);
        sr.Render(_host.Engine, _backend);
        return sr;
    }

    [Fact]
    public void Lit_opaque_casters_in_reach_go_out_one_run_a_mesh_into_one_placed_call_and_what_the_camera_carries_or_lets_light_through_casts_nothing()
    {
        var grey = BuiltinAssets.MaterialNamed("grey")!;
        Shape("sphere_low", new Vector3(0, 0.5f, 0), grey);
        Shape("sphere_low", new Vector3(1, 0.5f, 0), grey);
        Shape("cube", new Vector3(0, 0.5f, 5), grey);
        Shape("sphere_low", new Vector3(2, 0.5f, 0), new Material { color = new Color(1, 1, 1, 0.5f) });
        Shape("sphere_low", new Vector3(3, 0.5f, 0), BuiltinAssets.MaterialNamed("unlit_white")!);
        Shape("sphere_low", new Vector3(4, 0.5f, 0), grey).castShadows = false;
        Shape("sphere_low", new Vector3(0, 0.5f, 300), grey);
        Shape("cube", new Vector3(0.3f, 1.3f, -9.3f), grey, _cam.transform);

        var sr = Render();
        Assert.Equal((2, 3), (_backend.ShadowBatches, _backend.ShadowCasters));
        // Two meshes, one call: the window places them all into one buffer.
        Assert.Equal(1, sr.ShadowDrawCalls);
        Assert.True(_backend.LastShadows!.Value.Placed);
        var s = _backend.LastShadows!.Value;
        Assert.Equal((ShadowQuality.High, 2048), (s.Quality, s.Size));
        // The ground in front of the camera lies inside the map.
        var p = Vector3.Transform(new Vector3(0, 0, 10), s.LightViewProj);
        Assert.True(MathF.Abs(p.X) < 1 && MathF.Abs(p.Y) < 1 && MathF.Abs(p.Z) < 1, $"{p}");
        int withShadows = sr.DrawCalls;

        RenderWorld.Of(_host.Engine).Shadows = ShadowQuality.Low;
        Render();
        Assert.Equal(1024, _backend.LastShadows!.Value.Size);
        RenderWorld.Of(_host.Engine).Shadows = ShadowQuality.Off;
        sr = Render();
        Assert.Null(_backend.LastShadows);
        Assert.Equal((0, withShadows - 1), (sr.ShadowDrawCalls, sr.DrawCalls));
    }

    [Fact]
    public void The_map_moves_in_whole_texels_as_the_camera_rides_and_keeps_its_size_as_the_view_turns()
    {
        Shape("cube", new Vector3(0, 0.5f, 0), BuiltinAssets.MaterialNamed("grey")!);
        var probe = new Vector3(1.234f, 0.3f, 7.89f);
        Render();
        var first = _backend.LastShadows!.Value;
        var at = Vector3.Transform(probe, first.LightViewProj);
        for (int step = 1; step <= 12; step++)
        {
            _cam.transform.position = new Vector3(0.013f * step, 1.7f, -10 + 0.37f * step);
            _cam.transform.rotation = Quaternion.CreateFromYawPitchRoll(step * 4f * MathUtil.Deg2Rad, step * MathUtil.Deg2Rad, 0);
            Render();
            var s = _backend.LastShadows!.Value;
            Assert.Equal(first.TexelMetres, s.TexelMetres);
            // A fixed point lands on the same spot of a texel: the grid slides under it by whole texels only.
            var now = Vector3.Transform(probe, s.LightViewProj);
            float texels = 2f / s.Size;
            float dx = (now.X - at.X) / texels, dy = (now.Y - at.Y) / texels;
            Assert.True(MathF.Abs(dx - MathF.Round(dx)) < 0.02f && MathF.Abs(dy - MathF.Round(dy)) < 0.02f, $"step {step}: {dx}, {dy} texels");
        }
    }
}
