/*
 * Checks Outlinex, which draws outlines by adding a mask and a fill material to the renderers at
 * and below its object. It writes smoothed normals into a UV channel of the mesh, once per mesh,
 * and remembers the mesh in the static registeredMeshes. Property changes reach the materials on
 * the next frame, so tests step the host between a change and its check. Because the registry
 * outlives a single component, tests work on fresh cube copies.
 */
using Railshot.Game.Enemies;
using Railshot.Platform.Rendering;

namespace Railshot.Game.Tests.Outline;

public sealed class OutlineTests : IDisposable
{
    /// <summary>
    /// A new host for each test, since xUnit creates the class anew per test and disposes it
    /// afterwards.
    /// </summary>
    private readonly HeadlessHost _host = new(seed: 1, prefs: new MemoryPrefsStore(), frameTime: 0.02f);

    /// <summary>
    /// The tests create objects without naming an engine, so this host's engine has to be the
    /// current one before they start.
    /// </summary>
    public OutlineTests() => _host.Engine.MakeCurrent();

    public void Dispose() => _host.Dispose();

    /// <summary>A unit cube of its own (24 vertices, three copies per corner, each with its face's normal).</summary>
    private static Mesh FreshCube()
    {
        // Smoothing writes into the mesh, so the shared primitive is only read and a new mesh is
        // handed out.
        var src = PrimitiveMeshes.Get("cube")!;
        var m = new Mesh("cube copy") { vertices = src.vertices, normals = src.normals };
        m.triangles = src.triangles;
        return m;
    }

    private static MeshRenderer Shape(string name, Mesh mesh, GameObject? parent = null)
    {
        var go = new GameObject(name);
        // With false the child keeps its local placement relative to the parent instead of its
        // world position.
        if (parent is not null) go.transform.SetParent(parent.transform, false);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        // Starts with exactly one material, so the outline's two additions bring the count to
        // three.
        r.sharedMaterials = new[] { BuiltinAssets.MaterialNamed("red")! };
        return r;
    }

    [Fact]
    public void A_cubes_split_corners_share_the_normalised_sum_of_their_face_normals()
    {
        var cube = FreshCube();
        Assert.Equal(24, cube.vertexCount);
        var smooth = Outlinex.SmoothNormals(cube);
        var v = cube.vertices;
        for (int i = 0; i < v.Length; i++)
        {
            // The cube is centred on the origin, so a corner's signs give the sum of its three
            // face normals: (+,+,-) becomes (1, 1, -1) / √3, about (0.577, 0.577, -0.577).
            var expected = Vector3.Normalize(new Vector3(MathF.Sign(v[i].X), MathF.Sign(v[i].Y), MathF.Sign(v[i].Z)));
            Assert.True(Vector3.Distance(expected, smooth[i]) < 1e-5f, $"vertex {i}: {smooth[i]} instead of {expected}");
        }
        // A vertex alone at its place keeps its own normal; a zero sum stays zero.
        var lone = new Mesh("lone") { vertices = new[] { Vector3.Zero, Vector3.One, Vector3.One }, normals = new[] { Vector3.UnitX, new Vector3(0, 1, 0), new Vector3(0, -1, 0) } };
        // The two vertices at (1, 1, 1) have opposite normals that cancel out; normalising that
        // zero sum would divide by zero.
        Assert.Equal(new[] { Vector3.UnitX, Vector3.Zero, Vector3.Zero }, Outlinex.SmoothNormals(lone));
    }

    [Fact]
    public void Two_objects_sharing_a_mesh_smooth_it_once_into_channel_3()
    {
        var cube = FreshCube();
        var a = Shape("A", cube).gameObject.AddComponent<Outlinex>();
        // The version number reveals writes to the mesh, so an unchanged number after the second
        // object means that smoothing was not repeated.
        int afterFirst = cube.Version;
        Shape("B", cube).gameObject.AddComponent<Outlinex>();
        Assert.Equal(afterFirst, cube.Version);
        Assert.Contains(cube, Outlinex.registeredMeshes);
        Assert.Equal(3, cube.GetUVDimension(Outlinex.SmoothChannel));
        var channel = new List<Vector3>();
        cube.GetUVs(Outlinex.SmoothChannel, channel);
        Assert.Equal(Outlinex.SmoothNormals(cube), channel);

        // Destroyed and made again, the object finds its mesh already smoothed.
        EngineObject.DestroyImmediate(a.gameObject);
        // The registry still holds the mesh after its first user is gone, so the new object adds
        // nothing to it.
        Shape("C", cube).gameObject.AddComponent<Outlinex>();
        Assert.Equal(afterFirst, cube.Version);
    }

    [Fact]
    public void Every_renderer_below_gets_its_own_mask_then_fill_once_however_often_it_is_switched()
    {
        var root = Shape("Root", FreshCube()).gameObject;
        var child = Shape("Child", FreshCube(), root);
        var outline = root.AddComponent<Outlinex>();
        Assert.Equal("OutlineMask (Instance)", outline.MaskMaterial!.name);
        Assert.Equal("OutlineFill (Instance)", outline.FillMaterial!.name);
        Assert.Equal(ShaderKind.OutlineMask, outline.MaskMaterial.shader);
        Assert.Equal(ShaderKind.Outline, outline.FillMaterial.shader);

        // Disabling has to take both materials off again; otherwise each switch would add two more
        // and the count below would be 5 or 7 instead of 3.
        outline.enabled = false;
        Assert.Single(child.sharedMaterials);
        outline.enabled = true;
        outline.enabled = false;
        outline.enabled = true;
        foreach (var r in new[] { root.GetComponent<MeshRenderer>()!, child })
        {
            var mats = r.sharedMaterials;
            Assert.Equal(3, mats.Length);
            Assert.Same(outline.MaskMaterial, mats[1]);
            Assert.Same(outline.FillMaterial, mats[2]);
        }

        // A second object's copies are its own: its colour leaves the first one's alone.
        var other = Shape("Other", FreshCube()).gameObject.AddComponent<Outlinex>();
        // Set through the property and not on the material, so it arrives only with the next step.
        other.OutlineColor = new Color(1, 0, 0);
        _host.Step();
        Assert.Equal(Color.white, outline.FillMaterial.GetColor("_OutlineColor"));
        Assert.Equal(new Color(1, 0, 0), other.FillMaterial!.GetColor("_OutlineColor"));
    }

    [Theory]
    [InlineData(Outlinex.Mode.OutlineAll, 8, 8, 5f)]
    [InlineData(Outlinex.Mode.OutlineVisible, 8, 4, 5f)]
    [InlineData(Outlinex.Mode.OutlineHidden, 8, 5, 5f)]
    [InlineData(Outlinex.Mode.OutlineAndSilhouette, 4, 8, 5f)]
    [InlineData(Outlinex.Mode.SilhouetteOnly, 4, 5, 0f)]
    public void Each_mode_sets_its_depth_tests_and_width_on_the_next_frame(Outlinex.Mode mode, int maskTest, int fillTest, float width)
    {
        var outline = Shape("Shape", FreshCube()).gameObject.AddComponent<Outlinex>();
        // The first step applies the defaults, so the width of 2 seen below is the old value and
        // not a pending one.
        _host.Step();
        outline.OutlineMode = mode;
        outline.OutlineWidth = 5f;
        // Setting the properties alone must leave the material untouched; the new values arrive
        // with the following step.
        Assert.Equal(2f, outline.FillMaterial!.GetFloat("_OutlineWidth"));
        _host.Step();
        Assert.Equal(maskTest, outline.MaskMaterial!.GetFloat("_ZTest"));
        Assert.Equal(fillTest, outline.FillMaterial.GetFloat("_ZTest"));
        Assert.Equal(width, outline.FillMaterial.GetFloat("_OutlineWidth"));
    }

    [Fact]
    public void Silhouette_only_keeps_width_0_until_the_mode_changes_and_an_unknown_mode_changes_only_the_colour()
    {
        var outline = Shape("Shape", FreshCube()).gameObject.AddComponent<Outlinex>();
        outline.OutlineMode = Outlinex.Mode.SilhouetteOnly;
        _host.Step();
        // The width is remembered but not applied in this mode, and it turns up as 5 once the mode
        // changes below.
        outline.OutlineWidth = 5f;
        _host.Step();
        Assert.Equal(0f, outline.FillMaterial!.GetFloat("_OutlineWidth"));
        outline.OutlineMode = Outlinex.Mode.OutlineVisible;
        _host.Step();
        Assert.Equal(5f, outline.FillMaterial.GetFloat("_OutlineWidth"));

        // 9 is no defined mode: the colour still gets through, but width 7 is not applied, so the
        // width of 5 and the depth test of 4 from the previous mode remain.
        outline.OutlineMode = (Outlinex.Mode)9;
        outline.OutlineColor = new Color(0, 1, 0);
        outline.OutlineWidth = 7f;
        _host.Step();
        Assert.Equal(new Color(0, 1, 0), outline.FillMaterial.GetColor("_OutlineColor"));
        Assert.Equal(5f, outline.FillMaterial.GetFloat("_OutlineWidth"));
        Assert.Equal(4f, outline.FillMaterial.GetFloat("_ZTest"));
    }

    [Fact]
    public void Baked_normals_are_used_instead_of_smoothing_and_turning_baking_off_drops_them()
    {
        var cube = FreshCube();
        // The holder has no mesh of its own, so the bake has to find the one on its child.
        var holder = new GameObject("Holder");
        Shape("Shape", cube, holder);
        var outline = holder.AddComponent<Outlinex>();
        outline.PrecomputeOutline = true;
        // Called by hand to run the bake; BakeKeys holds the mesh, and BakeValues holds its
        // normals at the same index.
        outline.OnValidate();
        Assert.Same(cube, Assert.Single(outline.BakeKeys));
        // A baked list stands in for the smoothing: mark it, and let a copy made in a fresh run load it.
        var baked = outline.BakeValues[0].data;
        // Straight up is a direction that smoothing a cube cannot give, so finding it in the
        // channel proves that the baked list was used.
        for (int i = 0; i < baked.Count; i++) baked[i] = new Vector3(0, 1, 0);
        // The first outline has already registered the cube; without clearing, the copy would
        // treat the mesh as done and leave its channel alone.
        Outlinex.registeredMeshes.Clear();
        EngineObject.Instantiate(holder);
        var channel = new List<Vector3>();
        cube.GetUVs(Outlinex.SmoothChannel, channel);
        Assert.All(channel, n => Assert.Equal(new Vector3(0, 1, 0), n));

        outline.PrecomputeOutline = false;
        // Validation also does the clean-up, and keys and values must be emptied together to stay
        // paired.
        outline.OnValidate();
        Assert.Empty(outline.BakeKeys);
        Assert.Empty(outline.BakeValues);
    }
}
