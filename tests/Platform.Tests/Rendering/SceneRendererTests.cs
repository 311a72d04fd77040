/*
 * Runs the scene walk on a headless engine and reads what it sent from a counting backend, so
 * batching, culling, draw order and material ownership are checked without a window. Most tests
 * place a main camera and some balls, call Render, then compare the backend's counts and logs with
 * the renderer's own. The counts and the batch log cover the latest frame only, which lets a test
 * change the scene and render again. Two tests use OrderBackend instead, which notes just the
 * order of the views.
 */
using Railshot.Platform.Rendering;

namespace Railshot.Platform.Tests.Rendering;

public sealed class SceneRendererTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance of this class for each test, so the engine and the
    /// counts start fresh and Dispose ends that test's engine.
    /// </summary>
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Logging the casters fills ShadowLog, from which the batching test reads the mesh that really
    /// went into the shadow map.
    /// </summary>
    private readonly CountingRenderBackend _backend = new() { LogShadowCasters = true };

    public void Dispose() => _host.Dispose();

    private static void MainCamera()
    {
        var cam = new GameObject("cam") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0, 2, -10);
        cam.AddComponent<Camera>();
    }

    /// <summary>
    /// The material is assigned as shared, so balls given the same one keep pointing at it until a
    /// caller reads material, which gives that renderer its own copy.
    /// </summary>
    private static MeshRenderer Ball(Vector3 at, Material shared)
    {
        var go = new GameObject("ball");
        go.transform.position = at;
        go.transform.localScale = new Vector3(0.2f);
        go.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Get("sphere_low");
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = shared;
        return r;
    }

    private SceneRenderer Render()
    {
        var sr = SceneRenderer.Of(_host.Engine);
        sr.Render(_host.Engine, _backend);
        return sr;
    }

    [Fact]
    public void A_thousand_balls_with_their_own_tints_go_out_as_one_batch_unless_batching_is_off()
    {
        MainCamera();
        var grey = BuiltinAssets.MaterialNamed("grey")!;
        for (int i = 0; i < 1000; i++)
        {
            // Integer division makes rows of 40: x runs from -5 to 4.75 and z from 5 to 11 over 25
            // rows, all in front of the camera at z = -10.
            var r = Ball(new Vector3(i % 40 * 0.25f - 5f, 0, 5 + i / 40 * 0.25f), grey);
            // Reading material here gives each ball a copy of its own, so the single batch below
            // has to gather a thousand separate materials that differ only in tint.
            r.material.color = new Color(0.5f + i % 3 * 0.1f, 0.5f, 0.5f);
        }
        var sr = Render();
        Assert.Equal(1, _backend.Batches);
        Assert.Equal(1000, _backend.Instances);
        int batchedCalls = sr.DrawCalls, batchedShadows = sr.ShadowDrawCalls;
        Assert.True(batchedCalls <= 5, $"{batchedCalls} draw calls");
        // The shadow map takes the balls placed, as many calls as their vertices need (small as they are, through the coarser stand-in).
        int vertices = 1000 * _backend.ShadowLog.Single().Key.Mesh.vertexCount;
        Assert.True(vertices < 1000 * PrimitiveMeshes.Get("sphere_low")!.vertexCount);
        // This division rounds up, so a last, partly filled call is counted: 10 vertices at 4 a
        // call would give (10 + 3) / 4 = 3.
        Assert.Equal((vertices + ShadowSetup.VerticesPerCall - 1) / ShadowSetup.VerticesPerCall, batchedShadows);

        RenderWorld.Of(_host.Engine).Batching = false;
        sr = Render();
        Assert.Equal(1000, _backend.Batches);
        // Both the view and the sun's shadow map break up into a call per ball.
        Assert.Equal(batchedCalls - 1 - batchedShadows + 2 * 1000, sr.DrawCalls);
        // The unbatched frame costs more calls than the one before it, so the highest count so far
        // must be this one.
        Assert.Equal(sr.DrawCalls, sr.MaxDrawCalls);
    }

    [Fact]
    public void Lists_handed_over_from_another_walk_give_a_growing_batch_its_room_without_losing_a_copy()
    {
        var grey = BuiltinAssets.MaterialNamed("grey")!;
        using (var hidden = new HeadlessHost())
        {
            // New objects go to the current engine, so the hidden one must be made current before
            // its scene is built, and the test's own again afterwards.
            hidden.Engine.MakeCurrent();
            MainCamera();
            for (int i = 0; i < 600; i++) Ball(new Vector3(i % 30 * 0.25f - 4f, 0, 5 + i / 30 * 0.25f), grey);
            // A small list too: the first batch takes it, and trades it for the big one as it outgrows it.
            for (int i = 0; i < 5; i++) Ball(new Vector3(i, 1, 5), grey).GetComponent<MeshFilter>()!.sharedMesh = PrimitiveMeshes.Get("cube");
            SceneRenderer.Of(hidden.Engine).Render(hidden.Engine, new CountingRenderBackend());
            // The lists must outlive the engine they came from, since hidden is disposed at the
            // end of this block.
            SceneRenderer.Of(hidden.Engine).GiveBatchesTo(SceneRenderer.Of(_host.Engine));
        }
        _host.Engine.MakeCurrent();
        MainCamera();
        for (int i = 0; i < 20; i++) Ball(new Vector3(i * 0.25f - 1f, 0, 5), grey);
        var sr = SceneRenderer.Of(_host.Engine);
        // This backend leaves the caster log off, as the bytes allocated during a render are
        // measured below.
        var backend = new CountingRenderBackend();
        sr.Render(_host.Engine, backend);
        Assert.Equal((1, 20), (backend.Batches, backend.Instances));
        for (int i = 20; i < 600; i++) Ball(new Vector3(i % 30 * 0.25f - 4f, 0, 5 + i / 30 * 0.25f), grey);

        // Read after the 580 new balls are made, so only the render is measured. Growing from 20
        // to 600 instances must then find its room in the lists handed over.
        long before = GC.GetAllocatedBytesForCurrentThread();
        sr.Render(_host.Engine, backend);
        long grew = GC.GetAllocatedBytesForCurrentThread() - before;

        // The asserts come after the second reading, so nothing they allocate is counted.
        Assert.Equal((1, 600), (backend.Batches, backend.Instances));
        Assert.Equal(0, grew);
    }

    [Fact]
    public void A_renderer_drawing_with_a_shared_list_paints_only_its_own_copy()
    {
        var grey = new Material { color = new Color(0.5f, 0.5f, 0.5f) };
        var extra = new Material { color = Color.white };
        Material[] shared = [grey, extra];
        var a = Ball(Vector3.Zero, grey);
        var b = Ball(Vector3.One, grey);
        a.material.color = Color.red; // owned before it was greyed, as a flashed part is
        a.ShareMaterials(shared);
        b.ShareMaterials(shared);

        // Both renderers now hold the same array, so this write must first give a its own copies;
        // painting in place would turn b red as well.
        a.material.color = Color.red;
        a.materials[1].color = Color.red;

        // The array's slots must still hold the first two materials: putting a's copies into them
        // would change b without touching any colour.
        Assert.Equal((grey, extra), (shared[0], shared[1]));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), grey.color);
        Assert.Equal(Color.white, extra.color);
        Assert.Same(shared, b.sharedMaterials);
    }

    [Fact]
    public void Tint_change_reaches_one_renderer_and_its_batch_entry()
    {
        MainCamera();
        var shared = new Material { color = Color.white };
        var a = Ball(new Vector3(-1, 0, 0), shared);
        var b = Ball(new Vector3(1, 0, 0), shared);
        a.material.color = Color.red;
        Assert.Equal(Color.white, shared.color);
        Assert.Same(shared, b.sharedMaterial);
        Assert.NotSame(shared, a.sharedMaterial);
        // Repeated reads return the same copy. A new one each time would lose the colour set
        // through an earlier read.
        Assert.Same(a.material, a.material);

        // The clone starts from a renderer that already owns its material, and painting it green
        // must not reach back to the red one.
        var copy = EngineObject.Instantiate(a.gameObject).GetComponent<MeshRenderer>()!;
        copy.material.color = Color.green;
        Assert.Equal(Color.red, a.material.color);

        Render();
        Assert.Equal(1, _backend.Batches);
        // Three instances are a, b and the clone: red, white and green share one batch because
        // tint does not split it.
        Assert.Equal(3, _backend.Instances);
    }

    [Fact]
    public void Hidden_disabled_and_out_of_view_renderers_are_not_drawn()
    {
        MainCamera();
        var m = new Material();
        Ball(new Vector3(0, 0, 0), m);
        Ball(new Vector3(0, 0, -30), m); // behind the camera
        Ball(new Vector3(0, 0, 2), m).enabled = false;
        Ball(new Vector3(0, 0, 3), m).gameObject.SetActive(false);
        var layered = Ball(new Vector3(0, 0, 4), m);
        layered.gameObject.layer = 8;
        // Every layer but 8 stays visible, so this ball is left out by the mask although it is in
        // view.
        Camera.main!.cullingMask = ~(1 << 8);
        var sr = Render();
        Assert.Equal(1, _backend.Instances);
        // Only the ball behind the camera counts as culled; the disabled, inactive and masked ones
        // are passed over without being counted.
        Assert.Equal(1, sr.Culled);
    }

    [Fact]
    public void See_through_neighbours_of_one_kind_share_a_call_far_to_near_and_another_kind_between_them_splits_it()
    {
        MainCamera();
        var clear = new Material { color = new Color(1, 1, 1, 0.5f) };
        Ball(new Vector3(0, 0, 6), clear);
        Ball(new Vector3(0, 0, 5), clear);
        var outlined = Ball(new Vector3(0, 1, 0), new Material());
        outlined.sharedMaterials = new[] { new Material(), BuiltinAssets.MaterialNamed("outline")! };
        Render();
        // One call for the two clear balls, one for the outlined ball's plain material and one for
        // its outline.
        Assert.Equal(3, _backend.Batches);
        var both = Assert.Single(_backend.BatchLog, b => b.Key.Transparent);
        Assert.Equal(2, both.Count);
        Assert.Single(_backend.BatchLog, b => b.Key.Shader == ShaderKind.Outline);

        // A see-through look of another kind (two-sided) between them in depth splits the run: far to near holds.
        Ball(new Vector3(0, 0, 5.5f), new Material { color = new Color(1, 0, 0, 0.5f), doubleSided = true });
        Render();
        // Seen from z = -10 the order is 6, 5.5, 5. Joining the clear balls at 6 and 5 would paint
        // the nearer one before the red one behind it.
        Assert.Equal(new[] { 1, 1, 1 }, _backend.BatchLog.Where(b => b.Key.Transparent).Select(b => b.Count));
    }

    [Fact]
    public void Post_volume_hands_over_colour_filter_and_fringes()
    {
        MainCamera();
        var volume = Camera.main!.gameObject.AddComponent<PostProcessVolume>();
        Render();
        // A volume that is merely added turns no effect on.
        Assert.False(_backend.LastPost.Any);
        volume.colorAdjustments.colorFilter = new Color(1f, 0.6754f, 0.6754f, 0.6754f);
        volume.chromaticAberration.active = true;
        Render();
        Assert.Equal(0.6754f, _backend.LastPost.ColorFilter.g, 4);
        Assert.True(_backend.LastPost.ChromaticAberration > 0);
        Assert.Same(volume, EngineObject.FindObjectOfType<PostProcessVolume>());
    }

    [Fact]
    public void Texture_cameras_draw_before_the_screen()
    {
        var order = new List<RenderTexture?>();
        MainCamera();
        var thumb = new GameObject("thumb").AddComponent<Camera>();
        thumb.targetTexture = new RenderTexture(64, 64);
        var backend = new OrderBackend(order);
        SceneRenderer.Of(_host.Engine).Render(_host.Engine, backend);
        // The screen camera was made first, so creation order does not decide: the view with a
        // target comes ahead of the screen, whose target is null.
        Assert.Equal(new RenderTexture?[] { thumb.targetTexture, null }, order);
    }

    [Fact]
    public void A_still_picture_camera_films_once_and_then_keeps_out_of_later_frames()
    {
        var order = new List<RenderTexture?>();
        MainCamera();
        var still = new GameObject("still").AddComponent<Camera>();
        still.targetTexture = new RenderTexture(64, 64);
        still.renderOnce = true;
        var backend = new OrderBackend(order);
        var renderer = SceneRenderer.Of(_host.Engine);

        renderer.Render(_host.Engine, backend);
        _host.Step();
        renderer.Render(_host.Engine, backend);
        // The first frame gives the picture and then the screen, the second only the screen.
        Assert.Equal(new RenderTexture?[] { still.targetTexture, null, null }, order);
        Assert.False(still.enabled);
    }

    /// <summary>
    /// BeginView is called as each view starts, so noting its target records the drawing order in
    /// the list the test passed in. The other calls do nothing, as these tests look at no drawn
    /// content.
    /// </summary>
    private sealed class OrderBackend(List<RenderTexture?> order) : IRenderBackend
    {
        public void BeginFrame(int width, int height, in FrameLighting lighting) { }
        public void BeginView(in ViewSetup view) => order.Add(view.Target);
        public void DrawBatch(in BatchKey key, ReadOnlySpan<InstanceData> instances) { }
        public void DrawBillboards(ReadOnlySpan<Billboard> items) { }
        public void DrawLines(ReadOnlySpan<LineSegment> lines) { }
        public void EndView() { }
        public void Present(in PostEffects post, OverlayDrawList overlay) { }
    }

    [Fact]
    public void Scene_data_names_resolve_to_built_in_assets()
    {
        var assets = Assets.Of(_host.Engine);
        // The very same mesh object is expected, not an equal copy.
        Assert.Same(PrimitiveMeshes.Get("capsule"), assets.Get<Mesh>("capsule"));
        Assert.Equal(BuiltinAssets.Colors["red"], assets.Get<Material>("red")!.color);
        Assert.Equal(ShaderKind.Unlit, assets.Get<Material>("unlit_#FF8800")!.shader);
        Assert.Equal("GREAT!", assets.Get<Sprite>("praise_great")!.label);
        Assert.NotNull(assets.Get<Texture>("coin"));
        Assert.NotNull(assets.Get<Railshot.Platform.Audio.AudioClip>("shot"));
        // An unknown name gives null rather than an exception.
        Assert.Null(assets.Get<Mesh>("teapot"));
        Assert.Contains("star_empty", assets.NamesOf(typeof(Sprite)));
    }
}
