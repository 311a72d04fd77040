/*
 * Checks the built-in primitive meshes and the rules of the mesh class itself: winding, sizes,
 * normals, texture channels and array copying. Tests that only read take meshes from Get, which
 * returns the same instance each time. Tests that change a mesh take one from Build, so the shared
 * instance is left alone.
 */
using Railshot.Platform.Rendering;

namespace Railshot.Platform.Tests.Rendering;

public sealed class MeshTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Feeds the theory from the library's own name list, so a newly listed primitive is tested
    /// without a change here.
    /// </summary>
    public static TheoryData<string> Primitives => new(PrimitiveMeshes.Names);

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitives_wind_clockwise_seen_from_the_side_their_normals_face(string name)
    {
        var m = PrimitiveMeshes.Get(name)!;
        var v = m.vertices;
        var n = m.normals;
        var t = m.triangles;
        Assert.Equal(v.Length, n.Length);
        Assert.True(t.Length >= 6 && t.Length % 3 == 0);
        for (int i = 0; i < t.Length; i += 3)
        {
            // For corners (0,0,0), (0,1,0), (1,0,0) the cross product is (0,0,-1). Seen from -Z in
            // a left-handed world those corners run clockwise, so the product points to the
            // viewer's side and must agree with the summed vertex normals.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            if (face.LengthSquared() < 1e-12f) continue; // pole slivers
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0, $"{name}: triangle {i / 3} faces inward");
        }
        Assert.Same(m, PrimitiveMeshes.Get(name));
    }

    [Fact]
    public void Sizes_of_the_primitives()
    {
        Assert.Equal(new Vector3(1, 1, 1), PrimitiveMeshes.Get("cube")!.bounds.size);
        Assert.Equal(1f, PrimitiveMeshes.Get("sphere")!.bounds.size.X, 3);
        Assert.Equal(2f, PrimitiveMeshes.Get("capsule")!.bounds.size.Y, 3);
        Assert.Equal(new Vector3(10, 0, 10), PrimitiveMeshes.Get("plane")!.bounds.size);
    }

    [Fact]
    public void Recalculated_normals_of_a_cube_match_its_faces()
    {
        var cube = PrimitiveMeshes.Build("cube")!;
        // The getter hands out a copy, so these values survive the recalculation. The match also
        // needs faces that share no corners, as a shared corner would get an averaged normal.
        var before = cube.normals;
        cube.RecalculateNormals();
        var after = cube.normals;
        for (int i = 0; i < before.Length; i++) Assert.True(Vector3.Distance(before[i], after[i]) < 1e-5f);
    }

    [Fact]
    public void Texture_channel_three_holds_three_component_values()
    {
        var m = PrimitiveMeshes.Build("cube")!;
        var smooth = m.vertices.Select(Vector3.Normalize).ToList();
        int version = m.Version;
        m.SetUVs(3, smooth);
        Assert.Equal(3, m.GetUVDimension(3));
        Assert.True(m.Version > version);
        var read = new List<Vector3>();
        m.GetUVs(3, read);
        Assert.Equal(smooth, read);
        // Writing two-component values to the same channel replaces its dimension, and does not
        // leave it at 3.
        m.SetUVs(3, Enumerable.Repeat(Vector2.Zero, m.vertexCount).ToList());
        Assert.Equal(2, m.GetUVDimension(3));

        // One value does not fit the cube's vertex count. The message must carry the mesh's name
        // so the culprit can be found.
        var ex = Assert.Throws<ArgumentException>(() => m.SetUVs(3, new List<Vector3> { Vector3.One }));
        Assert.Contains("cube", ex.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SetUVs(8, smooth));
    }

    [Fact]
    public void Arrays_handed_out_are_copies()
    {
        var m = PrimitiveMeshes.Build("quad")!;
        var v = m.vertices;
        v[0] = new Vector3(9, 9, 9);
        Assert.NotEqual(v[0], m.vertices[0]);
        m.vertices = v;
        Assert.Equal(new Vector3(9, 9, 9), m.vertices[0]);
        // Assigning vertices refreshes the bounds without a separate call: the corner moved to x 9
        // becomes the maximum.
        Assert.Equal(9f, m.bounds.max.X);
        // Index 99 points past the quad's last vertex, and the setter rejects it at once instead
        // of leaving the failure to drawing.
        Assert.Throws<ArgumentException>(() => m.triangles = new[] { 0, 1, 99 });
    }
}
