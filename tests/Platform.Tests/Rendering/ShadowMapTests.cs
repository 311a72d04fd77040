/*
 * Checks the shadow map through what the backend was sent: the meshes and instances that cast, the
 * calls they took, and the light matrix of the latest frame. The constructor places the camera and
 * a slanted sun that every test shares; a test adds shapes with Shape, calls Render and reads
 * LastShadows or ShadowLog. GridBox builds meshes that are not among the primitives, to test when
 * a caster may be swapped for a simpler one.
 */
using Railshot.Platform.Rendering;

namespace Railshot.Platform.Tests.Rendering;

/// <summary>The sun's shadow map as the scene walk sets it up: what casts, how many calls, and that it holds still.</summary>
public sealed class ShadowMapTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly CountingRenderBackend _backend = new() { LogShadowCasters = true };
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
        // The parent is set before the world position, so the given point is where the shape ends
        // up whether or not it has a parent.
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
    public void The_headless_draw_walk_with_casters_in_the_map_allocates_nothing_once_warm()
    {
        // Every headless run counts its draw calls on this backend after each frame; the benches read its bytes.
        var grey = BuiltinAssets.MaterialNamed("grey")!;
        for (int i = 0; i < 20; i++) Shape(i % 2 == 0 ? "sphere_low" : "cube", new Vector3(i % 5, 0.5f, i / 5), grey);
        var backend = new CountingRenderBackend();
        var sr = SceneRenderer.Of(_host.Engine);
        // These first frames let lists grow to the size this scene needs, so that only steady
        // frames are measured.
        for (int i = 0; i < 3; i++) sr.Render(_host.Engine, backend);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) sr.Render(_host.Engine, backend);

        // Without casters the zero below would prove nothing about the shadow walk. This line lies
        // between the two readings, so anything added here that allocates would fail the test.
        Assert.True(backend.ShadowCasters > 0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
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
        // The casters are the first two spheres and the cube at z = 5. The others drop out in
        // turn: see-through, unlit, told not to cast, 300 m away, and carried by the camera.
        Assert.Equal((2, 3), (_backend.ShadowBatches, _backend.ShadowCasters));
        // Two meshes, one call: the window places them all into one buffer.
        Assert.Equal(1, sr.ShadowDrawCalls);
        Assert.True(_backend.LastShadows!.Value.Placed);
        var s = _backend.LastShadows!.Value;
        Assert.Equal((ShadowQuality.High, 2048), (s.Quality, s.Size));
        // The ground in front of the camera lies inside the map.
        var p = Vector3.Transform(new Vector3(0, 0, 10), s.LightViewProj);
        // Vector3.Transform does not divide by w, so the result is compared with the -1 to 1 range
        // as it stands, as suits a parallel projection.
        Assert.True(MathF.Abs(p.X) < 1 && MathF.Abs(p.Y) < 1 && MathF.Abs(p.Z) < 1, $"{p}");
        int withShadows = sr.DrawCalls;

        RenderWorld.Of(_host.Engine).Shadows = ShadowQuality.Low;
        Render();
        Assert.Equal(1024, _backend.LastShadows!.Value.Size);
        RenderWorld.Of(_host.Engine).Shadows = ShadowQuality.Off;
        sr = Render();
        Assert.Null(_backend.LastShadows);
        // Turning shadows off removes exactly the one shadow call and leaves the view's own calls
        // alone.
        Assert.Equal((0, withShadows - 1), (sr.ShadowDrawCalls, sr.DrawCalls));
    }

    [Fact]
    public void The_map_moves_in_whole_texels_as_the_camera_rides_and_keeps_its_size_as_the_view_turns()
    {
        Shape("cube", new Vector3(0, 0.5f, 0), BuiltinAssets.MaterialNamed("grey")!);
        var probe = new Vector3(1.234f, 0.3f, 7.89f);
        Render();
        var first = _backend.LastShadows!.Value;
        // Every later step is compared with this first frame, not with the one before, so small
        // errors cannot add up unseen.
        var at = Vector3.Transform(probe, first.LightViewProj);
        for (int step = 1; step <= 12; step++)
        {
            _cam.transform.position = new Vector3(0.013f * step, 1.7f, -10 + 0.37f * step);
            // By the last step the view has turned 48 degrees sideways and 12 in pitch, while the
            // map's texels must keep their size in metres.
            _cam.transform.rotation = Quaternion.CreateFromYawPitchRoll(step * 4f * MathUtil.Deg2Rad, step * MathUtil.Deg2Rad, 0);
            Render();
            var s = _backend.LastShadows!.Value;
            Assert.Equal(first.TexelMetres, s.TexelMetres);
            // A fixed point lands on the same spot of a texel: the grid slides under it by whole texels only.
            var now = Vector3.Transform(probe, s.LightViewProj);
            // The map spans -1 to 1, two units, so one texel is 2 / Size: about 0.00098 at 2048.
            float texels = 2f / s.Size;
            float dx = (now.X - at.X) / texels, dy = (now.Y - at.Y) / texels;
            // Only the distance to the nearest whole number counts: a shift of 37.01 texels passes
            // and 37.4 fails. A shift by part of a texel would make shadow edges shimmer as the
            // camera moves.
            Assert.True(MathF.Abs(dx - MathF.Round(dx)) < 0.02f && MathF.Abs(dy - MathF.Round(dy)) < 0.02f, $"step {step}: {dx}, {dy} texels");
        }
    }

    [Fact]
    public void The_floor_and_what_lies_flat_on_it_cast_nothing_while_a_raised_stage_and_what_stands_on_the_floor_do()
    {
        var grey = BuiltinAssets.MaterialNamed("grey")!;
        // The top of this slab is at -0.1 + 0.1 = 0, and the strip below reaches only 0.02. The
        // stage rises from 0 to 0.5.
        Shape("cube", new Vector3(0, -0.1f, 20), grey).transform.localScale = new Vector3(80, 0.2f, 150);
        Shape("cube", new Vector3(0, 0.01f, 10), grey).transform.localScale = new Vector3(6, 0.02f, 20);
        var stage = Shape("cube", new Vector3(5, 0.25f, 8), grey);
        stage.transform.localScale = new Vector3(6, 0.5f, 6);
        Shape("cube", new Vector3(-2, 0.5f, 6), grey);

        Render();
        // Each shape has its own centre height, so the sorted heights alone tell which of the four
        // were sent.
        var placed = _backend.ShadowLog.SelectMany(l => l.Instances).Select(i => i.Model.Translation.Y).OrderBy(y => y).ToArray();
        Assert.Equal(new[] { 0.25f, 0.5f }, placed);
    }

    [Fact]
    public void Small_rounded_pieces_cast_through_coarser_copies_and_large_or_notched_ones_through_their_own()
    {
        var grey = BuiltinAssets.MaterialNamed("grey")!;
        Shape("sphere", new Vector3(0, 0.2f, 0), grey).transform.localScale = new Vector3(0.3f);
        Shape("sphere", new Vector3(2, 0.5f, 0), grey).transform.localScale = new Vector3(0.8f);
        Shape("sphere", new Vector3(-3, 1.5f, 0), grey).transform.localScale = new Vector3(3f);
        Shape("capsule", new Vector3(4, 0.5f, 0), grey).transform.localScale = new Vector3(0.3f);
        var panel = Shape("cube", new Vector3(-1, 0.5f, 2), grey);
        // The shape starts as a cube, and its mesh is then swapped for a box with 54 vertices that
        // is named "panel", so finding it under "cube" below shows the replacement.
        panel.GetComponent<MeshFilter>()!.sharedMesh = GridBox(0);
        panel.transform.localScale = new Vector3(0.4f, 0.6f, 0.2f);
        Shape("cube", new Vector3(1, 0.5f, 2), grey).GetComponent<MeshFilter>()!.sharedMesh = GridBox(0.4f);

        Render();
        // Building the dictionary throws if two log entries share a mesh name, so it also requires
        // one run for each mesh.
        var sent = _backend.ShadowLog.ToDictionary(l => l.Key.Mesh.name, l => l.Instances);
        // The three spheres name the same mesh, and their scale picks the copy: 0.3 takes the
        // coarsest, 0.8 the next, and 3 keeps the full one.
        Assert.Single(sent["sphere8x5"]);
        Assert.Single(sent["sphere10x7"]);
        Assert.Single(sent["sphere24x16"]);
        // Half the segments of the capsule the scene names.
        Assert.Equal(90, _backend.ShadowLog.Single(l => l.Key.Mesh.name == "capsule").Key.Mesh.vertexCount);
        Assert.Single(sent["notched"]);
        // The bevelled box goes out as a plain box of its bounds, placed as it is.
        var box = Assert.Single(sent["cube"]).Model;
        Assert.Equal(new Vector3(-1, 0.5f, 2), box.Translation);
        // The length of each of the matrix's first rows is the scale along that axis, so the plain
        // box keeps the panel's 0.4 by 0.6.
        Assert.Equal(0.4f, new Vector3(box.M11, box.M12, box.M13).Length(), 3);
        Assert.Equal(0.6f, new Vector3(box.M21, box.M22, box.M23).Length(), 3);
    }

    /// <summary>A unit box whose faces are 2 x 2 grids (too many vertices to pass as a cube); the top's middle sunk by <paramref name="notch"/>.</summary>
    private static Mesh GridBox(float notch)
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        Span<Vector3> normals = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, new Vector3(0, 1, 0), new Vector3(0, -1, 0), Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in normals)
        {
            // u must not be parallel to n, or the cross product below would be zero and the face
            // would collapse to a line.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : new Vector3(0, 1, 0);
            var w = Vector3.Cross(n, u);
            // Each face adds nine vertices of its own, so its indices count from here.
            int b = v.Count;
            for (int j = 0; j < 3; j++)
                for (int i = 0; i < 3; i++)
                {
                    // For the +X face u is Y and w is Z, so i = 0, j = 2 gives (0.5, -0.5, 0.5).
                    var p = n * 0.5f + u * ((i - 1) * 0.5f) + w * ((j - 1) * 0.5f);
                    // Only the middle vertex of the top moves, with 0.4 from a height of 0.5 to
                    // 0.1. The bounds stay the same, so a plain box of them would fill the notch.
                    if (i == 1 && j == 1 && n.Y > 0.5f) p.Y -= notch;
                    v.Add(p);
                }
            for (int j = 0; j < 2; j++)
                for (int i = 0; i < 2; i++)
                {
                    int a = b + j * 3 + i;
                    // Two triangles cover a cell of the 3 x 3 vertices, the first being 0, 1, 4
                    // and 0, 4, 3. As u x w = n, each face winds the same way about its outward
                    // normal.
                    t.AddRange(new[] { a, a + 1, a + 4, a, a + 4, a + 3 });
                }
        }
        var uv = new Vector2[v.Count];
        // Normals point away from the box's centre. A notch of 0.5 would put a vertex on that
        // centre, where normalizing gives NaN.
        return Mesh.FromArrays(notch > 0 ? "notched" : "panel", v.ToArray(), v.Select(Vector3.Normalize).ToArray(), uv, t.ToArray());
    }
}
