namespace Railshot.Platform.Rendering;

/// <summary>
/// Triangle geometry: positions, normals, colours, up to eight texture-coordinate channels and
/// triangles (three indices each, clockwise seen from the front). Arrays handed out are copies;
/// assign them back to change the mesh. A mesh is shared by every renderer that names it.
/// </summary>
public sealed class Mesh
{
    private const int Channels = 8;

    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Color[] _colors = Array.Empty<Color>();
    private int[] _triangles = Array.Empty<int>();
    /// <summary>
    /// A null entry means an empty channel, and _uvDims then holds 0; SetChannel, Clear and
    /// FromArrays update the two together.
    /// </summary>
    private readonly Vector4[]?[] _uvs = new Vector4[]?[Channels];
    private readonly int[] _uvDims = new int[Channels];
    private Bounds _bounds;

    public Mesh() { }

    public Mesh(string name) => this.name = name;

    public string name = "";

    /// <summary>Grows on every change, so the renderer knows to upload the mesh again.</summary>
    public int Version { get; private set; }

    public int vertexCount => _vertices.Length;

    /// <summary>
    /// A box set here lasts until a vertices assignment, Clear or RecalculateBounds replaces it;
    /// setting it does not raise Version.
    /// </summary>
    public Bounds bounds
    {
        get => _bounds;
        set => _bounds = value;
    }

    /// <summary>
    /// Replacing the vertices leaves triangles, normals, colours and channels as they were. When
    /// the count changes, set those again afterwards, or call Clear first.
    /// </summary>
    public Vector3[] vertices
    {
        get => (Vector3[])_vertices.Clone();
        set
        {
            _vertices = (Vector3[])value.Clone();
            RecalculateBounds();
            Changed();
        }
    }

    public Vector3[] normals
    {
        get => (Vector3[])_normals.Clone();
        set { _normals = (Vector3[])value.Clone(); Changed(); }
    }

    public int[] triangles
    {
        get => (int[])_triangles.Clone();
        set
        {
            // Both checks run before anything is stored, so a throw leaves the old triangles and
            // Version in place. With 4 vertices, index 3 passes and 4 throws; five valid indices
            // throw because they do not fill whole triangles.
            foreach (var i in value)
                if (i < 0 || i >= _vertices.Length)
                    throw new ArgumentException($"Mesh '{name}': triangle index {i} is outside the {_vertices.Length} vertices.");
            if (value.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}': {value.Length} triangle indices is not a multiple of 3.");
            _triangles = (int[])value.Clone();
            Changed();
        }
    }

    internal Color[] colors
    {
        get => (Color[])_colors.Clone();
        set { _colors = (Color[])value.Clone(); Changed(); }
    }

    internal Vector2[] uv { get => GetUV2(0); set => SetUVs(0, value); }

    /// <summary>Number of components (2, 3 or 4) stored in a channel; 0 when it is empty.</summary>
    public int GetUVDimension(int channel) => _uvs[CheckChannel(channel)] is null ? 0 : _uvDims[channel];

    internal void SetUVs(int channel, IReadOnlyList<Vector2> values) => SetChannel(channel, values.Count, 2, i => new Vector4(values[i], 0, 0));

    public void SetUVs(int channel, IReadOnlyList<Vector3> values) => SetChannel(channel, values.Count, 3, i => new Vector4(values[i], 0));

    public void GetUVs(int channel, List<Vector3> into)
    {
        into.Clear();
        foreach (var v in _uvs[CheckChannel(channel)] ?? Array.Empty<Vector4>()) into.Add(new Vector3(v.X, v.Y, v.Z));
    }

    /// <summary>
    /// Serves uv to uv4 with the fixed channels 0 to 3, so it indexes without CheckChannel.
    /// </summary>
    private Vector2[] GetUV2(int channel)
    {
        var src = _uvs[channel];
        if (src is null) return Array.Empty<Vector2>();
        var r = new Vector2[src.Length];
        for (int i = 0; i < r.Length; i++) r[i] = new Vector2(src[i].X, src[i].Y);
        return r;
    }

    private void SetChannel(int channel, int count, int dims, Func<int, Vector4> get)
    {
        CheckChannel(channel);
        // This test comes before the length check, so an empty list removes the channel on a mesh
        // with vertices instead of throwing.
        if (count == 0)
        {
            _uvs[channel] = null;
            _uvDims[channel] = 0;
            Changed();
            return;
        }
        if (count != _vertices.Length)
            throw new ArgumentException($"Mesh '{name}': texture channel {channel} has {count} entries for {_vertices.Length} vertices.");
        var data = new Vector4[count];
        for (int i = 0; i < count; i++) data[i] = get(i);
        _uvs[channel] = data;
        _uvDims[channel] = dims;
        Changed();
    }

    private static int CheckChannel(int channel)
    {
        // The cast turns a negative channel into a huge number (-1 becomes 4294967295), so one
        // comparison rejects both ends. Returning the channel lets callers check it inside an
        // index expression.
        if ((uint)channel >= Channels) throw new ArgumentOutOfRangeException(nameof(channel), $"Texture channels run 0 to {Channels - 1}, not {channel}.");
        return channel;
    }

    internal void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            _bounds = default;
            return;
        }
        var lo = _vertices[0];
        var hi = lo;
        foreach (var v in _vertices)
        {
            lo = Vector3.Min(lo, v);
            hi = Vector3.Max(hi, v);
        }
        _bounds.SetMinMax(lo, hi);
    }

    /// <summary>Face normals averaged per vertex (weighted by face area). Vertices that are not shared keep hard edges.</summary>
    internal void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            // Clockwise front faces in a left-handed world: (b - a) x (c - a) points out of the front.
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = MathUtil.Normalized(n[i]);
        _normals = n;
        Changed();
    }

    private void Changed() => Version++;

    // Views for the renderer, without copies.
    internal ReadOnlySpan<Vector3> VertexSpan => _vertices;
    internal ReadOnlySpan<Vector3> NormalSpan => _normals;
    internal ReadOnlySpan<Color> ColorSpan => _colors;
    internal ReadOnlySpan<int> TriangleSpan => _triangles;
    /// <summary>
    /// Null for an empty channel; otherwise the mesh's own array, where a write would not raise
    /// Version.
    /// </summary>
    internal Vector4[]? Channel(int i) => _uvs[i];

    /// <summary>Builds a mesh from arrays the caller gives away (no copies).</summary>
    internal static Mesh FromArrays(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uv, int[] triangles)
    {
        // The setters' checks are bypassed, so the caller must pass one normal and one texture
        // coordinate per vertex and valid indices in threes, and must not write to the arrays it
        // gave away.
        var m = new Mesh(name) { _vertices = vertices, _normals = normals, _triangles = triangles };
        var ch = new Vector4[uv.Length];
        for (int i = 0; i < uv.Length; i++) ch[i] = new Vector4(uv[i], 0, 0);
        m._uvs[0] = ch;
        m._uvDims[0] = 2;
        m.RecalculateBounds();
        m.Version = 1;
        return m;
    }
}
