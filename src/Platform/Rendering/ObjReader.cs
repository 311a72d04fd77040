/*
 * Turns OBJ text into named meshes in one pass from top to bottom. Parse gathers positions,
 * normals and texture coordinates in lists that span the whole file, while faces go to the Part
 * opened by the latest object line. AddFace copies the corners a face uses into that Part, so each
 * mesh holds only its own vertices, numbered from zero. Meshes are built once the text is read,
 * and the first fault throws, so a caller gets a whole model or none. MeshFiles keeps the parsed
 * model and gives each engine a Copy.
 */
using System.Globalization;

namespace Railshot.Platform.Rendering;

/// <summary>
/// Reads the Wavefront OBJ text of a model: <c>v</c>, <c>vt</c>, <c>vn</c>, <c>f</c> (polygons, fanned
/// into triangles; 1-based or negative indices), and <c>o</c> / <c>g</c> to start a named object. Positions
/// are in the game's axes (+Y up, +Z forward); a face is wound counter-clockwise seen from the side it
/// faces. Material, smoothing and group-library lines are read past. Any other line is a fault, thrown
/// as a <see cref="MeshFileException"/> naming the file and line.
/// </summary>
internal static class ObjReader
{
    /// <summary>One file's objects by name, in file order; faces before any <c>o</c> line go to the object named after the file.</summary>
    internal sealed record Model(string File, IReadOnlyList<(string Name, Mesh Mesh)> Objects)
    {
        /// <summary>
        /// Exact, case-sensitive match in file order, null when nothing fits. Parse refuses a
        /// repeated name, so a parsed model has at most one match.
        /// </summary>
        public Mesh? Object(string name)
        {
            foreach (var (n, m) in Objects)
                if (string.Equals(n, name, StringComparison.Ordinal)) return m;
            return null;
        }

        /// <summary>The same model in meshes of its own.</summary>
        public Model Copy() => this with
        {
            Objects = Objects.Select(o => (o.Name, new Mesh(o.Mesh.name)
            {
                vertices = o.Mesh.vertices, normals = o.Mesh.normals, uv = o.Mesh.uv, triangles = o.Mesh.triangles,
            })).ToList(),
        };
    }

    /// <summary>
    /// An object under construction. V, N and UV grow together, one entry per mesh vertex, and T
    /// holds indices into them, three per triangle. Line is where the object began, for faults
    /// found later.
    /// </summary>
    private sealed class Part(string name, int line)
    {
        public readonly string Name = name;
        public readonly int Line = line;
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> UV = new();
        public readonly List<int> T = new();
        /// <summary>
        /// Mesh vertex already made for a corner's (position, texture coordinate, normal) indices;
        /// only corners with a normal of their own are entered.
        /// </summary>
        public readonly Dictionary<(int, int, int), int> Seen = new();
    }

    private static readonly string[] Skipped = { "mtllib", "usemtl", "s", "l", "p" };

    /// <param name="text">The file's text.</param>
    /// <param name="file">How the file is named in faults ("content/assets/pistol.obj").</param>
    /// <param name="defaultName">The name of an object that has no <c>o</c> line.</param>
    public static Model Parse(string text, string file, string defaultName)
    {
        // These lists are never reset at an object line, because indices in a face count through
        // the whole file.
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var parts = new List<Part>();
        Part? current = null;
        // Zero-based indices of the current face's corners, with -1 for a missing texture
        // coordinate or normal; the list is reused from face to face.
        var face = new List<(int V, int T, int N)>(8);
        Span<Range> words = stackalloc Range[64];
        int lineNo = 0;
        var all = text.AsSpan();
        while (all.Length > 0)
        {
            // Counted before blank and comment lines are passed over, so faults name the line an
            // editor shows.
            lineNo++;
            int end = all.IndexOf('\n');
            var line = end < 0 ? all : all[..end];
            // Steps past the newline. A carriage return left at the end of the line is whitespace
            // to Words, so Windows line ends read the same.
            all = end < 0 ? ReadOnlySpan<char>.Empty : all[(end + 1)..];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            int count = Words(line, words);
            if (count == 0) continue;
            var key = line[words[0]];
            if (key.SequenceEqual("v"))
                positions.Add(Vec3(line, words, count, file, lineNo, "a vertex"));
            else if (key.SequenceEqual("vn"))
                normals.Add(Vec3(line, words, count, file, lineNo, "a normal"));
            else if (key.SequenceEqual("vt"))
            {
                if (count < 2) throw new MeshFileException(file, lineNo, "a texture coordinate needs at least u");
                uvs.Add(new Vector2(Number(line[words[1]], file, lineNo), count > 2 ? Number(line[words[2]], file, lineNo) : 0f));
            }
            else if (key.SequenceEqual("f"))
            {
                if (count < 4) throw new MeshFileException(file, lineNo, $"a face needs at least three corners, got {count - 1}");
                if (current is null)
                {
                    current = new Part(defaultName, lineNo);
                    parts.Add(current);
                }
                face.Clear();
                // The counts are those reached so far, so a corner can name only what stands above
                // it, and a negative index counts back from this line.
                for (int i = 1; i < count; i++) face.Add(Corner(line[words[i]], positions.Count, uvs.Count, normals.Count, file, lineNo));
                AddFace(current, face, positions, uvs, normals, file, lineNo);
            }
            else if (key.SequenceEqual("o") || key.SequenceEqual("g"))
            {
                if (count < 2) throw new MeshFileException(file, lineNo, $"'{key}' needs a name");
                // Runs from the start of the second word to the end of the last, keeping inner
                // spaces: "o left grip" names the object "left grip".
                var name = line[words[1].Start..words[count - 1].End].ToString();
                var known = parts.Find(p => p.Name == name);
                if (known is not null) throw new MeshFileException(file, lineNo, $"object '{name}' is already defined (line {known.Line})");
                current = new Part(name, lineNo);
                parts.Add(current);
            }
            else if (Array.IndexOf(Skipped, key.ToString()) < 0)
                throw new MeshFileException(file, lineNo, $"unknown line '{key}' (expected v, vt, vn, f, o or g)");
        }
        var objects = new List<(string, Mesh)>();
        foreach (var p in parts)
        {
            // Also stops an object line followed directly by another, since the first then holds
            // no triangles.
            if (p.T.Count == 0) throw new MeshFileException(file, p.Line, $"object '{p.Name}' has no faces");
            // Vertices must be set first: the mesh checks the texture coordinate count, and below
            // it the triangle indices, against them.
            var mesh = new Mesh($"{defaultName}/{p.Name}") { vertices = p.V.ToArray(), normals = p.N.ToArray(), uv = p.UV.ToArray() };
            mesh.triangles = p.T.ToArray();
            objects.Add((p.Name, mesh));
        }
        // Reached only when no object was ever opened, so there is no better line to name than the
        // first.
        if (objects.Count == 0) throw new MeshFileException(file, 1, "the file has no faces");
        return new Model(file, objects);
    }

    /// <summary>Splits a line at spaces and tabs; the count of words (at most the span's length).</summary>
    private static int Words(ReadOnlySpan<char> line, Span<Range> into)
    {
        int n = 0, i = 0;
        while (i < line.Length && n < into.Length)
        {
            while (i < line.Length && char.IsWhiteSpace(line[i])) i++;
            if (i >= line.Length) break;
            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
            into[n++] = new Range(start, i);
        }
        return n;
    }

    private static void AddFace(Part part, List<(int V, int T, int N)> face, List<Vector3> positions, List<Vector2> uvs, List<Vector3> normals, string file, int line)
    {
        // A face without normals is shaded flat, by its own plane.
        var a = positions[face[0].V];
        var flat = Vector3.Cross(positions[face[1].V] - a, positions[face[2].V] - a);
        // The first three corners may lie on one line although the face has area, so later corners
        // are tried. With (0,0,0), (1,0,0), (2,0,0), (2,1,0) the first product is zero and the
        // fourth corner gives (0,0,1).
        for (int i = 3; i < face.Count && flat.LengthSquared() < 1e-20f; i++) flat = Vector3.Cross(positions[face[1].V] - a, positions[face[i].V] - a);
        if (flat.LengthSquared() < 1e-20f) throw new MeshFileException(file, line, "the face has no area (its corners lie on a line)");
        flat = Vector3.Normalize(flat);
        Span<int> idx = stackalloc int[face.Count];
        for (int i = 0; i < face.Count; i++)
        {
            var (v, t, n) = face[i];
            // Corners with their own normal are shared between faces; flat-shaded ones are not.
            if (n >= 0 && part.Seen.TryGetValue((v, t, n), out int at))
            {
                idx[i] = at;
                continue;
            }
            // Taken before the adds below, so it is the index the new vertex gets.
            at = part.V.Count;
            part.V.Add(positions[v]);
            part.N.Add(n >= 0 ? normals[n] : flat);
            part.UV.Add(t >= 0 ? uvs[t] : Vector2.Zero);
            // A flat-shaded corner stays out, since its normal belongs to this face alone and
            // sharing it would smooth the edge.
            if (n >= 0) part.Seen[(v, t, n)] = at;
            idx[i] = at;
        }
        // Fans from the first corner: four corners give (0,1,2) and (0,2,3), keeping the face's
        // winding.
        for (int i = 1; i + 1 < face.Count; i++)
        {
            part.T.Add(idx[0]);
            part.T.Add(idx[i]);
            part.T.Add(idx[i + 1]);
        }
    }

    /// <summary>
    /// Splits a corner at its slashes; an empty or absent field becomes -1. In "7//3" the rest is
    /// "/3", so the texture field is empty and the normal field is "3".
    /// </summary>
    private static (int V, int T, int N) Corner(ReadOnlySpan<char> word, int vCount, int tCount, int nCount, string file, int line)
    {
        int s1 = word.IndexOf('/');
        var first = s1 < 0 ? word : word[..s1];
        var rest = s1 < 0 ? ReadOnlySpan<char>.Empty : word[(s1 + 1)..];
        int s2 = rest.IndexOf('/');
        var second = s1 < 0 ? ReadOnlySpan<char>.Empty : s2 < 0 ? rest : rest[..s2];
        var third = s2 < 0 ? ReadOnlySpan<char>.Empty : rest[(s2 + 1)..];
        if (third.IndexOf('/') >= 0) throw new MeshFileException(file, line, $"corner '{word}' should be v, v/vt, v//vn or v/vt/vn");
        int v = Index(first, vCount, "vertex", word, file, line);
        int t = second.Length > 0 ? Index(second, tCount, "texture coordinate", word, file, line) : -1;
        int n = third.Length > 0 ? Index(third, nCount, "normal", word, file, line) : -1;
        return (v, t, n);
    }

    /// <summary>
    /// Turns a file index into a zero-based one. With 8 defined, "8" and "-1" both give 7, while
    /// "9" and "-9" fall outside and throw. Zero is refused, as counting starts at 1 or -1.
    /// </summary>
    private static int Index(ReadOnlySpan<char> s, int count, string what, ReadOnlySpan<char> word, string file, int line)
    {
        if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i) || i == 0)
            throw new MeshFileException(file, line, $"corner '{word}': '{s}' is not a {what} number");
        int at = i > 0 ? i - 1 : count + i;
        if (at < 0 || at >= count)
            throw new MeshFileException(file, line, $"corner '{word}' names {what} {i}, but only {count} {(count == 1 ? "is" : "are")} defined above it");
        return at;
    }

    private static Vector3 Vec3(ReadOnlySpan<char> line, Span<Range> words, int count, string file, int lineNo, string what)
    {
        // The count includes the keyword, hence four. Words after the third number are ignored.
        if (count < 4) throw new MeshFileException(file, lineNo, $"{what} needs three numbers, got {count - 1}");
        return new Vector3(Number(line[words[1]], file, lineNo), Number(line[words[2]], file, lineNo), Number(line[words[3]], file, lineNo));
    }

    private static float Number(ReadOnlySpan<char> s, string file, int line)
    {
        // The invariant culture keeps the point as decimal separator on every machine. The finite
        // check refuses NaN and infinity, which would otherwise spread into bounds and normals.
        if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)) return f;
        throw new MeshFileException(file, line, $"'{s}' is not a number");
    }
}
