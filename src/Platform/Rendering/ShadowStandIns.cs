namespace Railshot.Platform.Rendering;

/// <summary>
/// Coarser copies of small, finely rounded casters for the sun's shadow map: a fine sphere throws its shadow
/// through the ten-sided one, a capsule through one of half the segments, and a bevelled box (any closed mesh
/// that all but fills its bounds) through a plain box. On a piece under a metre across the outline moves by
/// millimetres, under a texel of the map, while the map takes a fraction of the triangles.
/// </summary>
internal sealed class ShadowStandIns
{
    /// <summary>Pieces larger than this (metres, centre to corner) keep their own mesh: their rounding would show.</summary>
    public const float MaxSize = 1f;
    // A mesh of this many vertices or fewer costs the map nothing worth saving.
    private const int MinVertices = 48;
    // A box stands in for a mesh that fills this much of its bounds and keeps every vertex this close (a share
    // of the bounds' smallest half-side) to their faces: a bevelled box, never one with a notch or a hole.
    private const float BoxFill = 0.9f, BoxHug = 0.2f;
    // Spheres this small (centre to corner) take the eight-sided copy.
    private const float SmallSphere = 0.35f;

    private sealed record Entry(int Version, Mesh? StandIn, Matrix4x4 Local);

    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly Mesh _sphere, _sphereLow, _sphereTiny, _capsule, _capsuleLow, _cube;

    private ShadowStandIns()
    {
        _sphere = PrimitiveMeshes.Get("sphere")!;
        _sphereLow = PrimitiveMeshes.Get("sphere_low")!;
        _sphereTiny = PrimitiveMeshes.Sphere(8, 5);
        _capsule = PrimitiveMeshes.Get("capsule")!;
        _capsuleLow = PrimitiveMeshes.Capsule(8, 4);
        _cube = PrimitiveMeshes.Get("cube")!;
    }

    public static ShadowStandIns Of(Engine engine) => engine.Service(static _ => new ShadowStandIns());

    /// <summary>
    /// The mesh the map draws for <paramref name="mesh"/> placed by <paramref name="model"/> (a piece
    /// <paramref name="size"/> metres from centre to corner), with <paramref name="model"/> set for it.
    /// </summary>
    public Mesh For(Mesh mesh, float size, ref Matrix4x4 model)
    {
        if (size > MaxSize || mesh.vertexCount <= MinVertices) return mesh;
        if (ReferenceEquals(mesh, _sphere) || ReferenceEquals(mesh, _sphereLow)) return size <= SmallSphere ? _sphereTiny : _sphereLow;
        if (!_entries.TryGetValue(mesh, out var e) || e.Version != mesh.Version)
        {
            e = Make(mesh);
            _entries[mesh] = e;
        }
        if (e.StandIn is null) return mesh;
        if (!e.Local.IsIdentity) model = e.Local * model;
        return e.StandIn;
    }

    private Entry Make(Mesh mesh)
    {
        if (ReferenceEquals(mesh, _capsule)) return new Entry(mesh.Version, _capsuleLow, Matrix4x4.Identity);
        var b = mesh.bounds;
        var size = b.extents * 2f;
        float boxVolume = size.X * size.Y * size.Z;
        if (boxVolume > 1e-9f && Volume(mesh) >= BoxFill * boxVolume && HugsBox(mesh, b))
            return new Entry(mesh.Version, _cube, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(b.center));
        return new Entry(mesh.Version, null, Matrix4x4.Identity);
    }

    private static bool HugsBox(Mesh mesh, Bounds b)
    {
        var e = b.extents;
        float tol = BoxHug * MathF.Min(e.X, MathF.Min(e.Y, e.Z));
        foreach (var p in mesh.VertexSpan)
        {
            var d = e - Vector3.Abs(p - b.center);
            if (MathF.Min(d.X, MathF.Min(d.Y, d.Z)) > tol) return false;
        }
        return true;
    }

    /// <summary>The volume a closed mesh holds (an open one gives no sure figure, which only keeps it as it is).</summary>
    private static float Volume(Mesh mesh)
    {
        var v = mesh.VertexSpan;
        var t = mesh.TriangleSpan;
        double sum = 0;
        for (int i = 0; i + 2 < t.Length; i += 3)
            sum += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]]));
        return (float)Math.Abs(sum / 6.0);
    }
}
