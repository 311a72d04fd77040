/*
 * Feeds small OBJ texts to the mesh reader, the asset lookup and the content validator. The parser
 * tests work on strings alone, checking either the resulting geometry or the full error message.
 * The last test writes a file to a temporary content folder and looks meshes up by name, then
 * gives a broken file to the validator through in-memory content.
 */
using Railshot.Platform.Content;
using Railshot.Platform.Rendering;

namespace Railshot.Platform.Tests.Rendering;

/// <summary>Model files in content/assets: read into meshes by object, named by file and line when broken.</summary>
public sealed class MeshFileTests : IDisposable
{
    /// <summary>
    /// The random part gives each test instance a folder of its own, so tests running side by side
    /// do not delete each other's files.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "railshot-meshes-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Only a test that writes files creates the folder, and deleting a missing one would
        // throw.
        if (Directory.Exists(_content)) Directory.Delete(_content, recursive: true);
    }

    // A square with normals as object "top", and a triangle without them (flat-shaded) as "side".
    private const string Box = """
        # two objects
        v 0 0 0
        v 1 0 0
        v 1 0 1
        v 0 0 1
        vn 0 1 0
        o top
        f 1//1 4//1 3//1 2//1
        o side
        v 0 0 0
        v 0 1 0
        v 0 0 1
        f -3 -1 -2
        """;

    [Fact]
    public void Objects_become_meshes_with_their_faces_fanned_into_triangles_facing_their_normals()
    {
        var model = ObjReader.Parse(Box, "box.obj", "box");

        Assert.Equal(new[] { "top", "side" }, model.Objects.Select(o => o.Name));
        var top = model.Object("top")!;
        Assert.Equal("box/top", top.name);
        // The four corners are shared by the two triangles of the fan, hence four vertices but six
        // indices.
        Assert.Equal(4, top.vertexCount);
        Assert.Equal(6, top.triangles.Length);
        // Its face uses negative indices, which count back from the last vertex defined. With
        // seven vertices so far, -3 -1 -2 means 5, 7, 6.
        var side = model.Object("side")!;
        Assert.Equal(3, side.vertexCount);
        // Counter-clockwise from outside, the side faces -X; its normal is made from the face.
        Assert.All(side.normals, n => Assert.Equal(new Vector3(-1, 0, 0), n));
        var v = side.vertices;
        var t = side.triangles;
        // The cross product gives the side the winding faces, so a positive dot product means that
        // the index order agrees with the stored normal.
        Assert.True(Vector3.Dot(Vector3.Cross(v[t[1]] - v[t[0]], v[t[2]] - v[t[0]]), side.normals[0]) > 0);
        // A height of 0 shows that the bounds cover only this object's vertices; the side's corner
        // at y = 1 would have raised it to 1.
        Assert.Equal(new Vector3(1, 0, 1), top.bounds.size);
    }

    [Theory]
    [InlineData("v 0 0 0\nv 1 0 x\n", 2, "'x' is not a number")]
    [InlineData("v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 4\n", 4, "corner '4' names vertex 4, but only 3 are defined above it")]
    [InlineData("v 0 0 0\nv 1 0 0\nf 1 2\n", 3, "a face needs at least three corners, got 2")]
    [InlineData("v 0 0 0\nv 1 0 0\nv 0 1 0\nusemtl red\nbend 1 2\n", 5, "unknown line 'bend' (expected v, vt, vn, f, o or g)")]
    [InlineData("v 0 0 0\nv 1 0 0\nv 2 0 0\nf 1 2 3\n", 4, "the face has no area (its corners lie on a line)")]
    [InlineData("o empty\nv 0 0 0\n", 1, "object 'empty' has no faces")]
    [InlineData("# nothing\n", 1, "the file has no faces")]
    public void A_broken_file_is_named_with_the_line_and_what_is_wrong(string text, int line, string problem)
    {
        var ex = Assert.Throws<MeshFileException>(() => ObjReader.Parse(text, "content/assets/bad.obj", "bad"));
        Assert.Equal($"content/assets/bad.obj: line {line}: {problem}", ex.Message);
    }

    [Fact]
    public void Scene_data_names_a_files_object_or_its_first_and_validate_names_a_broken_file_once()
    {
        Directory.CreateDirectory(Path.Combine(_content, "assets"));
        File.WriteAllText(Path.Combine(_content, "assets", "box.obj"), Box);
        using var host = new HeadlessHost();
        // Set before the first lookup, so that meshes are searched for in the temporary folder.
        host.Engine.ContentDirectory = _content;
        var assets = Assets.Of(host.Engine);

        Assert.Equal("box/side", assets.Get<Mesh>("box/side")!.name);
        Assert.Equal("box/top", assets.Get<Mesh>("box")!.name);
        // An unknown object in a known file, like an unknown file, gives null and does not throw.
        Assert.Null(assets.Get<Mesh>("box/lid"));
        Assert.Null(assets.Get<Mesh>("crate"));
        Assert.NotNull(assets.Get<Mesh>("cube"));
        Assert.Contains("box/side", assets.NamesOf(typeof(Mesh)));

        var files = new MemoryContent().Build("s")
            .Scene("s", """{ "objects": [ { "name": "Crate", "mesh": ["cube", "red"] } ] }""")
            .Add("assets/box.obj", Box)
            .Add("assets/bad.obj", "v 0 0 0\nvn 0 1\n");
        var report = ContentValidator.Check(files);
        // The scene uses only the built-in cube, so the broken file is reported although nothing
        // refers to it. Assert.Single also shows that box.obj causes no problem of its own.
        Assert.Equal("assets/bad.obj: line 2: -: a normal needs three numbers, got 2", Assert.Single(report.Problems).ToString());
    }
}
