/*
 * Checks the order and the number of draw calls for outlines, which are made of a mask pass and a
 * fill pass added as extra materials on a renderer. Scenes are built in a headless host and drawn
 * into a counting backend, whose batch log shows the order. Call counts are tested as the
 * difference between the same scene drawn with and without the two passes, so the cost of the
 * surfaces drops out. The last test covers loading such materials from files.
 */
using Railshot.Platform.Rendering;

namespace Railshot.Platform.Tests.Rendering;

public sealed class OutlinePassTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly CountingRenderBackend _backend = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The depth test travels as the float property _ZTest and later shows up in the batch key,
    /// where the tests read it.
    /// </summary>
    private static Material Pass(ShaderKind kind, int depthTest)
    {
        var m = new Material(kind);
        m.SetFloat("_ZTest", depthTest);
        return m;
    }

    [Fact]
    public void Masks_follow_every_surface_and_fills_follow_every_mask_each_with_its_own_depth_test()
    {
        var cam = new GameObject("cam") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        // Each pair holds the mask's test, then the fill's. Shapes 0 and 2 use the first pair, 1
        // and 3 the second, so each combination is drawn twice.
        var modes = new[] { (DepthTest.Always, DepthTest.Always), (DepthTest.LessEqual, DepthTest.Greater) };
        for (int i = 0; i < 4; i++)
        {
            var go = new GameObject("shape");
            go.transform.position = new Vector3(i - 2, 0, 0);
            go.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Get("cube");
            var (mask, fill) = modes[i % 2];
            // The last shape is half transparent, so that masks are shown to wait for blended
            // surfaces as well as solid ones.
            var surface = new Material { color = i == 3 ? new Color(1, 1, 1, 0.5f) : Color.white };
            go.AddComponent<MeshRenderer>().sharedMaterials = new[] { surface, Pass(ShaderKind.OutlineMask, mask), Pass(ShaderKind.Outline, fill) };
        }
        SceneRenderer.Of(_host.Engine).Render(_host.Engine, _backend);

        var kinds = _backend.BatchLog.Select(b => b.Key.Shader).ToList();
        int lastSurface = kinds.FindLastIndex(k => k == ShaderKind.Lit);
        int firstMask = kinds.IndexOf(ShaderKind.OutlineMask);
        int lastMask = kinds.LastIndexOf(ShaderKind.OutlineMask);
        int firstFill = kinds.IndexOf(ShaderKind.Outline);
        // A missing kind gives an index of -1 and so also fails one of the comparisons; the
        // message then lists the order that was drawn.
        Assert.True(lastSurface < firstMask && lastMask < firstFill, string.Join(", ", kinds));
        // Copies with the same pass and depth test share one draw.
        Assert.Equal(new[] { (DepthTest.Always, 2), (DepthTest.LessEqual, 2) },
            _backend.BatchLog.Where(b => b.Key.Shader == ShaderKind.OutlineMask).Select(b => (b.Key.DepthTest, b.Count)));
        Assert.Equal(new[] { (DepthTest.Always, 2), (DepthTest.Greater, 2) },
            _backend.BatchLog.Where(b => b.Key.Shader == ShaderKind.Outline).Select(b => (b.Key.DepthTest, b.Count)));
    }

    /// <summary>
    /// Holds what the current scene is made of, the camera included, so that CallsOf can remove it
    /// before building the next.
    /// </summary>
    private readonly List<GameObject> _made = new();

    private GameObject Outlined(string mesh, Vector3 at, int maskTest, int fillTest)
    {
        var go = new GameObject(mesh);
        _made.Add(go);
        go.transform.position = at;
        go.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Get(mesh);
        go.AddComponent<MeshRenderer>().sharedMaterials = new[] { new Material(), Pass(ShaderKind.OutlineMask, maskTest), Pass(ShaderKind.Outline, fillTest) };
        return go;
    }

    private int CallsOf(Action build)
    {
        // Removed at once, because no host step runs between two renders; objects of the last
        // scene would otherwise be counted again.
        foreach (var go in _made) EngineObject.DestroyImmediate(go);
        _made.Clear();
        var cam = new GameObject("cam") { tag = Camera.MainCameraTag };
        _made.Add(cam);
        cam.transform.position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        build();
        var sr = SceneRenderer.Of(_host.Engine);
        sr.Render(_host.Engine, _backend);
        return sr.DrawCalls;
    }

    [Fact]
    public void Each_pass_joins_every_mesh_into_one_call_and_a_depth_test_of_its_own_or_a_full_call_starts_another()
    {
        void Shapes(bool outlined)
        {
            var meshes = new[] { "cube", "sphere_low", "capsule", "cube" };
            for (int i = 0; i < meshes.Length; i++)
            {
                var go = Outlined(meshes[i], new Vector3(i - 2, 0, 0), DepthTest.Always, i == 3 ? DepthTest.Greater : DepthTest.Always);
                // Swaps the list for a lone surface and keeps mesh and place, so that the two
                // versions differ in the outline passes only.
                if (!outlined) go.GetComponent<MeshRenderer>()!.sharedMaterials = new[] { new Material() };
            }
        }
        int plain = CallsOf(() => Shapes(false));
        // The masks share one comparison: one call for three meshes; the fills change comparison once: two.
        Assert.Equal(plain + 1 + 2, CallsOf(() => Shapes(true)));
        RenderWorld.Of(_host.Engine).Batching = false;
        int plainAlone = CallsOf(() => Shapes(false));
        // Without batching each of the four shapes needs a call of its own in each pass, even the
        // two cubes that share a mesh.
        Assert.Equal(plainAlone + 4 + 4, CallsOf(() => Shapes(true)));
        // Must be on again here, as the count for the balls below relies on copies being joined.
        RenderWorld.Of(_host.Engine).Batching = true;

        // Copies go into a call while their vertices fit its 16-bit indices.
        const int balls = 1500;
        // Only whole copies go into a call, so the division rounds down. The next line rounds up:
        // if 400 fitted, 1500 balls would need (1500 + 399) / 400 = 4 calls.
        int perCall = PlacedCalls.VerticesPerCall / PrimitiveMeshes.Get("sphere_low")!.vertexCount;
        int calls = (balls + perCall - 1) / perCall;
        // Guards the test itself: if all the balls fitted into one call, a full call starting
        // another would not be tested.
        Assert.True(calls > 1);
        void Balls(bool outlined)
        {
            for (int i = 0; i < balls; i++)
            {
                // Lays the balls out 40 to a row. The division i / 40 is on integers and gives the
                // row, so ball 41 sits in column 1 of row 1. The offsets centre the grid roughly
                // on the camera's axis.
                var go = Outlined("sphere_low", new Vector3(i % 40 * 0.15f - 3f, i / 40 * 0.15f - 2.8f, 0), DepthTest.LessEqual, DepthTest.LessEqual);
                go.transform.localScale = new Vector3(0.1f);
                if (!outlined) go.GetComponent<MeshRenderer>()!.sharedMaterials = new[] { new Material() };
            }
        }
        int plainBalls = CallsOf(() => Balls(false));
        // The mask pass and the fill pass each need the full number of calls, hence twice.
        Assert.Equal(plainBalls + 2 * calls, CallsOf(() => Balls(true)));
    }

    [Fact]
    public void Material_files_load_by_resource_path_and_broken_ones_say_why()
    {
        var fill = Resources.Load<Material>("Materials/OutlineFill")!;
        Assert.Equal(ShaderKind.Outline, fill.shader);
        Assert.Equal(2f, fill.GetFloat("_OutlineWidth"));
        Assert.Equal(DepthTest.Always, fill.GetFloat("_ZTest"));
        // Loading a path again gives the same instance, so a change made to a loaded material is
        // seen by all who load it.
        Assert.Same(fill, Resources.Load<Material>("Materials/OutlineFill"));
        Assert.Equal(ShaderKind.OutlineMask, Resources.Load<Material>("Materials/OutlineMask")!.shader);

        Assert.Null(Resources.Load<Material>("Materials/Nothing"));
        Assert.Contains("content/Materials/Nothing.json: no such file", _host.LogLines);
        // A path that climbs out of the content folder gives null, just as a missing file does.
        Assert.Null(Resources.Load<Material>("../build"));
        var ex = Assert.Throws<FormatException>(() => Resources.ParseMaterial("""{ "shader": "Glow" }""", "x"));
        Assert.Contains("Glow", ex.Message);
        // A property under "floats" must be a number; the name of a depth test is not translated.
        Assert.Throws<FormatException>(() => Resources.ParseMaterial("""{ "floats": { "_ZTest": "always" } }""", "x"));
    }
}
