using System.Globalization;

namespace Railshot.Platform.Rendering;

/// <summary>
/// Reads the Wavefront OBJ text of a model: <c>v</c>, <c>vt</c>, <c>vn</c>, <c>f</c> (polygons, fanned
/// into triangles; 1-based or negative indices), and <c>o</c> / <c>g</c> to start a named object. Positions
/// are in the game's axes (+Y up, +Z forward); a face is wound counter-clockwise seen from the side it
/// faces. Material, smoothing and group-library lines are read past. Any other line is a fault, thrown
/// as a <see cref="MeshFileException"/> naming the file and line.
/// </summary>
public static class ObjReader
{
    /// <summary>One file's objects by name, in file order; faces before any <c>o</c> line go to the object named after the file.</summary>
    public sealed record Model(string File, IReadOnlyList<(string Name, Mesh Mesh)> Objects)
    {
        public Mesh? Object(string name)
        {
            foreach (var (n, m) in Objects)
                if (string.Equals(n, name, StringComparison.Ordinal)) return m;
            return null;
        }
    }

    private sealed class Part(string name, int line)
    {
        public readonly string Name = name;
        public readonly int Line = line;
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> UV = new();
        public readonly List<int> T = new();
        public readonly Dictionary<(int, int, int), int> Seen = new();
    }

    private static readonly string[] Skipped = { "mtllib", "usemtl", "s", "l", "p" };

    /// <param name="text">The file's text.</param>
    /// <param name="file">How the file is named in faults ("content/assets/pistol.obj").</param>
    /// <param name="defaultName">The name of an object that has no <c>o</c> line.</param>
    public static Model Parse(string text, string file, string defaultName)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var parts = new List<Part>();
        Part? current = null;
        var face = new List<(int V, int T, int N)>(8);
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.Trim();
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash].TrimEnd();
            if (line.Length == 0) continue;
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            switch (words[0])
            {
                case "v":
                    positions.Add(Vec3(words, file, lineNo, "a vertex"));
                    break;
                case "vn":
                    normals.Add(Vec3(words, file, lineNo, "a normal"));
                    break;
                case "vt":
                    if (words.Length < 2) throw new MeshFileException(file, lineNo, "a texture coordinate needs at least u");
                    uvs.Add(new Vector2(Number(words[1], file, lineNo), words.Length > 2 ? Number(words[2], file, lineNo) : 0f));
                    break;
                case "o" or "g":
                    if (words.Length < 2) throw new MeshFileException(file, lineNo, $"'{words[0]}' needs a name");
                    var name = string.Join(' ', words.Skip(1));
                    if (parts.Any(p => p.Name == name)) throw new MeshFileException(file, lineNo, $"object '{name}' is already defined (line {parts.First(p => p.Name == name).Line})");
                    current = new Part(name, lineNo);
                    parts.Add(current);
                    break;
                case "f":
                    if (words.Length < 4) throw new MeshFileException(file, lineNo, $"a face needs at least three corners, got {words.Length - 1}");
                    if (current is null)
                    {
                        current = new Part(defaultName, lineNo);
                        parts.Add(current);
                    }
                    face.Clear();
                    for (int i = 1; i < words.Length; i++) face.Add(Corner(words[i], positions.Count, uvs.Count, normals.Count, file, lineNo));
                    AddFace(current, face, positions, uvs, normals, file, lineNo);
                    break;
                default:
                    if (Array.IndexOf(Skipped, words[0]) >= 0) break;
                    throw new MeshFileException(file, lineNo, $"unknown line '{words[0]}' (expected v, vt, vn, f, o or g)");
            }
        }
        var objects = new List<(string, Mesh)>();
        foreach (var p in parts)
        {
            if (p.T.Count == 0) throw new MeshFileException(file, p.Line, $"object '{p.Name}' has no faces");
            var mesh = new Mesh($"{defaultName}/{p.Name}") { vertices = p.V.ToArray(), normals = p.N.ToArray(), uv = p.UV.ToArray() };
            mesh.triangles = p.T.ToArray();
            objects.Add((p.Name, mesh));
        }
        if (objects.Count == 0) throw new MeshFileException(file, 1, "the file has no faces");
        return new Model(file, objects);
    }

    private static void AddFace(Part part, List<(int V, int T, int N)> face, List<Vector3> positions, List<Vector2> uvs, List<Vector3> normals, string file, int line)
    {
        // A face without normals is shaded flat, by its own plane.
        var a = positions[face[0].V];
        var flat = Vector3.Cross(positions[face[1].V] - a, positions[face[2].V] - a);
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
            at = part.V.Count;
            part.V.Add(positions[v]);
            part.N.Add(n >= 0 ? normals[n] : flat);
            part.UV.Add(t >= 0 ? uvs[t] : Vector2.Zero);
            if (n >= 0) part.Seen[(v, t, n)] = at;
            idx[i] = at;
        }
        for (int i = 1; i + 1 < face.Count; i++)
        {
            part.T.Add(idx[0]);
            part.T.Add(idx[i]);
            part.T.Add(idx[i + 1]);
        }
    }

    private static (int V, int T, int N) Corner(string word, int vCount, int tCount, int nCount, string file, int line)
    {
        var bits = word.Split('/');
        if (bits.Length > 3) throw new MeshFileException(file, line, $"corner '{word}' should be v, v/vt, v//vn or v/vt/vn");
        int v = Index(bits[0], vCount, "vertex", word, file, line);
        int t = bits.Length > 1 && bits[1].Length > 0 ? Index(bits[1], tCount, "texture coordinate", word, file, line) : -1;
        int n = bits.Length > 2 && bits[2].Length > 0 ? Index(bits[2], nCount, "normal", word, file, line) : -1;
        return (v, t, n);
    }

    private static int Index(string s, int count, string what, string word, string file, int line)
    {
        if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i) || i == 0)
            throw new MeshFileException(file, line, $"corner '{word}': '{s}' is not a {what} number");
        int at = i > 0 ? i - 1 : count + i;
        if (at < 0 || at >= count)
            throw new MeshFileException(file, line, $"corner '{word}' names {what} {i}, but only {count} {(count == 1 ? "is" : "are")} defined above it");
        return at;
    }

    private static Vector3 Vec3(string[] words, string file, int line, string what)
    {
        if (words.Length < 4) throw new MeshFileException(file, line, $"{what} needs three numbers, got {words.Length - 1}");
        return new Vector3(Number(words[1], file, line), Number(words[2], file, line), Number(words[3], file, line));
    }

    private static float Number(string s, string file, int line)
    {
        if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)) return f;
        throw new MeshFileException(file, line, $"'{s}' is not a number");
    }
}
