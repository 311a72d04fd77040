/*
 * Builds the engine's stock meshes in code and hands them out by name. A lookup goes from Get to a
 * per-engine cache and, on a miss, to Build, which picks the shape's method. Those methods add
 * vertices to a Builder, join them by index, either directly or through Grid for shapes laid out
 * in rows, and finish with Done. Vertices must be added before the triangles that use them,
 * because Tri reads their positions and normals to settle the winding.
 */
namespace Railshot.Platform.Rendering;

/// <summary>
/// Built-in meshes, made once per engine and shared: a unit cube, a sphere of diameter 1, a capsule
/// and a cylinder two units tall, a 10 x 10 ground plane facing up and a 1 x 1 quad facing -Z.
/// </summary>
public static class PrimitiveMeshes
{
    /// <summary>
    /// Each entry needs a case in Build; a name added here alone makes Get return null.
    /// </summary>
    internal static readonly string[] Names = { "cube", "sphere", "sphere_low", "capsule", "cylinder", "plane", "quad", "icosphere" };

    private sealed class Cache
    {
        /// <summary>
        /// Ignoring case lets "Cube" from the enum and "cube" from a caller find one entry.
        /// </summary>
        public readonly Dictionary<string, Mesh> Meshes = new(StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>The engine's shared mesh of that name, or null for an unknown name.</summary>
    public static Mesh? Get(string name)
    {
        var cache = Engine.Current.Service(static _ => new Cache());
        if (cache.Meshes.TryGetValue(name, out var m)) return m;
        m = Build(name);
        // A null is not stored, so an unknown name goes through Build again on the next call.
        if (m is not null) cache.Meshes[name] = m;
        return m;
    }

    /// <summary>
    /// The member's text is the lookup name, which Build lowercases. The result is non-null only
    /// while each member has a case in Build.
    /// </summary>
    internal static Mesh Get(PrimitiveType type) => Get(type.ToString())!;

    /// <summary>A fresh mesh of that name (not shared).</summary>
    internal static Mesh? Build(string name) => name.ToLowerInvariant() switch
    {
        "cube" => Cube(),
        "sphere" => Sphere(24, 16),
        "sphere_low" => Sphere(10, 7),
        "icosphere" => Sphere(12, 8),
        "capsule" => Capsule(16, 8),
        "cylinder" => Cylinder(16),
        "plane" => Plane(10),
        "quad" => Quad(),
        _ => null,
    };

    /// <summary>An object with the primitive's mesh, a renderer and the default material.</summary>
    public static GameObject CreatePrimitive(PrimitiveType type)
    {
        var go = new GameObject(type.ToString());
        // This is the cached instance, so a change made to the mesh itself also reaches later
        // callers of Get.
        go.AddComponent<MeshFilter>().sharedMesh = Get(type);
        go.AddComponent<MeshRenderer>();
        return go;
    }

    // ---- builders ---------------------------------------------------------------------------------

    private sealed class Builder(string name)
    {
        /// <summary>
        /// V, N and UV run in parallel, one entry per vertex; T holds indices into them, three per
        /// triangle.
        /// </summary>
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> UV = new();
        public readonly List<int> T = new();

        public int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            V.Add(p);
            N.Add(n);
            UV.Add(uv);
            return V.Count - 1;
        }

        /// <summary>Adds a triangle wound clockwise as seen from the side its normals face.</summary>
        public void Tri(int a, int b, int c)
        {
            // The cross product must point the way the normals do, else two corners swap. For the
            // quad's first triangle it is (0, 0, 1) against normals summing to (0, 0, -3); the dot
            // product is -3, so b and c change places.
            var face = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
            if (Vector3.Dot(face, N[a] + N[b] + N[c]) < 0) (b, c) = (c, b);
            T.Add(a);
            T.Add(b);
            T.Add(c);
        }

        /// <summary>
        /// Corners must follow the outline, in either direction, since the split runs along a-c and
        /// Tri turns each half by itself.
        /// </summary>
        public void Quad(int a, int b, int c, int d)
        {
            Tri(a, b, c);
            Tri(a, c, d);
        }

        public Mesh Done() => Mesh.FromArrays(name, V.ToArray(), N.ToArray(), UV.ToArray(), T.ToArray());
    }

    private static Mesh Cube()
    {
        var b = new Builder("cube");
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, MathUtil.Up, -MathUtil.Up, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // u must not be parallel to n, or the cross product below would be zero; the top and
            // bottom faces therefore take X.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : MathUtil.Up;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            // Each face gets four vertices of its own, 24 in all, so that normals stay flat and
            // edges sharp.
            int i0 = b.Add(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 0));
            int i1 = b.Add(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 0));
            int i2 = b.Add(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 1));
            int i3 = b.Add(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 1));
            b.Quad(i0, i1, i2, i3);
        }
        return b.Done();
    }

    /// <summary>
    /// Rows run from the top pole (lat 0) to the bottom one (lat pi). Sphere(24, 16) gives 25 x 17
    /// = 425 vertices and 720 triangles.
    /// </summary>
    internal static Mesh Sphere(int segments, int rings)
    {
        var b = new Builder($"sphere{segments}x{rings}");
        for (int r = 0; r <= rings; r++)
        {
            float lat = MathF.PI * r / rings;
            // The last column repeats the first one's position with u = 1, so the texture does not
            // run backwards across the seam.
            for (int s = 0; s <= segments; s++)
            {
                float lon = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(lat) * MathF.Cos(lon), MathF.Cos(lat), MathF.Sin(lat) * MathF.Sin(lon));
                b.Add(n * 0.5f, n, new Vector2((float)s / segments, 1f - (float)r / rings));
            }
        }
        Grid(b, 0, segments, rings, skipPoles: true);
        return b.Done();
    }

    /// <summary>Quads between consecutive rows of a (segments + 1)-wide grid; pole rows make triangles.</summary>
    private static void Grid(Builder b, int start, int segments, int rows, bool skipPoles)
    {
        int w = segments + 1;
        for (int r = 0; r < rows; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = start + r * w + s, c = a + 1, d = a + w, e = d + 1;
                // In a pole row two corners of the cell coincide: a and c at the top, d and e at
                // the bottom. One triangle covers the cell, and the empty one is left out.
                if (skipPoles && r == 0) b.Tri(a, e, d);
                else if (skipPoles && r == rows - 1) b.Tri(a, c, d);
                else b.Quad(a, c, e, d);
            }
        }
    }

    private static Mesh Cylinder(int segments)
    {
        var b = new Builder("cylinder");
        int side = b.V.Count;
        for (int row = 0; row < 2; row++)
        {
            float y = row == 0 ? 1f : -1f;
            for (int s = 0; s <= segments; s++)
            {
                float a = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                b.Add(n * 0.5f + new Vector3(0, y, 0), n, new Vector2((float)s / segments, row == 0 ? 1 : 0));
            }
        }
        Grid(b, side, segments, 1, skipPoles: false);
        // The caps add their own rim vertices, because the side's normals point outwards and these
        // point up or down.
        foreach (float y in new[] { 1f, -1f })
        {
            var n = new Vector3(0, y, 0);
            int centre = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            int first = b.V.Count;
            for (int s = 0; s < segments; s++)
            {
                float a = 2 * MathF.PI * s / segments;
                b.Add(new Vector3(MathF.Cos(a) * 0.5f, y, MathF.Sin(a) * 0.5f), n, new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
            }
            // The rim has no repeated seam vertex, so the modulo joins the last one back to the
            // first.
            for (int s = 0; s < segments; s++) b.Tri(centre, first + s, first + (s + 1) % segments);
        }
        return b.Done();
    }

    internal static Mesh Capsule(int segments, int capRings)
    {
        var b = new Builder("capsule");
        const float r = 0.5f, half = 0.5f;
        int rows = capRings * 2 + 1;
        for (int row = 0; row <= rows; row++)
        {
            // Upper hemisphere rows 0..capRings, lower hemisphere rows capRings+1..rows.
            bool upper = row <= capRings;
            // The equator comes twice. With capRings 8, rows 8 and 9 both have lat pi/2 but sit at
            // y 0.5 and -0.5, and the cells between them form the straight side.
            float lat = upper ? MathF.PI * 0.5f * row / capRings : MathF.PI * 0.5f + MathF.PI * 0.5f * (row - capRings - 1) / capRings;
            float yOff = upper ? half : -half;
            for (int s = 0; s <= segments; s++)
            {
                float lon = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(lat) * MathF.Cos(lon), MathF.Cos(lat), MathF.Sin(lat) * MathF.Sin(lon));
                var p = n * r + new Vector3(0, yOff, 0);
                b.Add(p, n, new Vector2((float)s / segments, (p.Y + 1f) * 0.5f));
            }
        }
        Grid(b, 0, segments, rows, skipPoles: true);
        return b.Done();
    }

    private static Mesh Plane(int cells)
    {
        var b = new Builder("plane");
        // Positions run from +5 down to -5 while the texture coordinates rise, so (0, 0) lies at x
        // = 5, z = 5. Ten cells a side give 121 vertices.
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                b.Add(new Vector3(5f - 10f * x / cells, 0, 5f - 10f * z / cells), MathUtil.Up, new Vector2((float)x / cells, (float)z / cells));
        Grid(b, 0, cells, cells, skipPoles: false);
        return b.Done();
    }

    private static Mesh Quad()
    {
        var b = new Builder("quad");
        var n = -Vector3.UnitZ;
        int a = b.Add(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 0));
        int c = b.Add(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 0));
        int d = b.Add(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 1));
        int e = b.Add(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 1));
        b.Quad(a, c, d, e);
        return b.Done();
    }
}
