/*
 * Keeps the GPU side of meshes, textures and render textures, keyed by object identity, so equal
 * but separate objects get separate entries. A lookup through Mesh, Texture or Target stamps the
 * entry with the current frame and rebuilds it when the source's Version differs from the stored
 * one, or when a target's size changed. NextFrame advances that frame counter and periodically
 * frees meshes and textures nobody asked for; render targets stay until Dispose. Ask again each
 * frame instead of keeping a handle, since a rebuild or sweep unloads the old one. The OpenGL
 * context must be alive throughout, Dispose included.
 */
using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Railshot.Platform.Rendering.Raylib;

/// <summary>GPU copies of meshes, textures and render textures, made on first use and dropped when unused for a while.</summary>
internal sealed unsafe class GpuCache : IDisposable
{
    internal sealed class GpuMesh
    {
        public RL.Mesh Mesh;
        public int Version;
        public int IndexCount;
        public int LastUsed;
        /// <summary>
        /// False while there is nothing to draw: before an upload, after Free, or when Upload
        /// turned the mesh down. DrawBatch skips such a mesh.
        /// </summary>
        public bool Valid;
    }

    private sealed class GpuTexture
    {
        public RL.Texture2D Texture;
        public int Version;
        public int LastUsed;
    }

    private sealed class GpuTarget
    {
        public RL.RenderTexture2D Target;
        public int Version;
        public int Width;
        public int Height;
        public int LastUsed;
    }

    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture2D, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, GpuTarget> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly Action<string> _log;
    private int _frame;

    public GpuCache(Action<string> log) => _log = log;

    public void NextFrame()
    {
        _frame++;
        // The sweep runs on every 300th frame only, so an entry goes somewhat after its 600 idle
        // frames. One last used at frame 10 survives the sweep at 600 (590 idle) and goes at 900
        // (890 idle). ToList takes a snapshot, which lets the loops remove entries as they go.
        if (_frame % 300 != 0) return;
        // Whatever no frame drew for ten seconds goes (burst pieces' meshes, closed screens' pictures).
        foreach (var (k, v) in _meshes.Where(p => _frame - p.Value.LastUsed > 600).ToList())
        {
            Free(v);
            _meshes.Remove(k);
        }
        foreach (var (k, v) in _textures.Where(p => _frame - p.Value.LastUsed > 600).ToList())
        {
            RL.Raylib.UnloadTexture(v.Texture);
            _textures.Remove(k);
        }
    }

    public GpuMesh Mesh(Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var g))
        {
            g = new GpuMesh();
            _meshes[mesh] = g;
        }
        g.LastUsed = _frame;
        if (g.Version != mesh.Version)
        {
            Free(g);
            Upload(mesh, g);
            // Stored even when Upload gave up, so an empty or oversized mesh is tried, and logged,
            // once per version and not on every frame.
            g.Version = mesh.Version;
        }
        return g;
    }

    private void Upload(Mesh mesh, GpuMesh g)
    {
        var v = mesh.VertexSpan;
        var n = mesh.NormalSpan;
        var t = mesh.TriangleSpan;
        var uv = mesh.Channel(0);
        var smooth = mesh.Channel(3);
        g.Valid = false;
        if (v.Length == 0 || t.Length == 0) return;
        // Indices are uploaded as 16-bit numbers, and a larger vertex index would wrap round in
        // the ushort casts below.
        if (v.Length > ushort.MaxValue)
        {
            _log($"Mesh '{mesh.name}' has {v.Length} vertices; the renderer draws meshes of up to {ushort.MaxValue}.");
            return;
        }
        var m = new RL.Mesh { VertexCount = v.Length, TriangleCount = t.Length / 3 };
        // Zeroed memory matters: normals, UVs or smooth normals that are missing or shorter than
        // the vertex list leave zeros for the remaining vertices, not garbage.
        m.Vertices = (float*)NativeMemory.AllocZeroed((nuint)(v.Length * 3 * sizeof(float)));
        m.Normals = (float*)NativeMemory.AllocZeroed((nuint)(v.Length * 3 * sizeof(float)));
        m.TexCoords = (float*)NativeMemory.AllocZeroed((nuint)(v.Length * 2 * sizeof(float)));
        // Channel 3 travels in the tangent slot, three floats of the four; the fourth stays 0.
        m.Tangents = (float*)NativeMemory.AllocZeroed((nuint)(v.Length * 4 * sizeof(float)));
        m.Indices = (ushort*)NativeMemory.AllocZeroed((nuint)(t.Length * sizeof(ushort)));
        for (int i = 0; i < v.Length; i++)
        {
            m.Vertices[i * 3] = v[i].X;
            m.Vertices[i * 3 + 1] = v[i].Y;
            m.Vertices[i * 3 + 2] = v[i].Z;
            if (i < n.Length)
            {
                m.Normals[i * 3] = n[i].X;
                m.Normals[i * 3 + 1] = n[i].Y;
                m.Normals[i * 3 + 2] = n[i].Z;
            }
            if (uv is not null && i < uv.Length)
            {
                m.TexCoords[i * 2] = uv[i].X;
                m.TexCoords[i * 2 + 1] = uv[i].Y;
            }
            if (smooth is not null && i < smooth.Length)
            {
                m.Tangents[i * 4] = smooth[i].X;
                m.Tangents[i * 4 + 1] = smooth[i].Y;
                m.Tangents[i * 4 + 2] = smooth[i].Z;
            }
        }
        // Our fronts wind clockwise (left-handed world); OpenGL wants counter-clockwise fronts.
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            // Swapping the last two corners reverses the winding: 4, 5, 6 goes out as 4, 6, 5.
            m.Indices[i] = (ushort)t[i];
            m.Indices[i + 1] = (ushort)t[i + 2];
            m.Indices[i + 2] = (ushort)t[i + 1];
        }
        RL.Raylib.UploadMesh(ref m, false);
        // The GPU has its copy; keep no CPU arrays behind the native mesh.
        NativeMemory.Free(m.Vertices);
        NativeMemory.Free(m.Normals);
        NativeMemory.Free(m.TexCoords);
        NativeMemory.Free(m.Tangents);
        NativeMemory.Free(m.Indices);
        // UnloadMesh frees whatever CPU arrays the struct still points to, so the pointers must be
        // null or Free would release them a second time.
        m.Vertices = null;
        m.Normals = null;
        m.TexCoords = null;
        m.Tangents = null;
        m.Indices = null;
        g.Mesh = m;
        g.IndexCount = t.Length;
        // DrawBatch binds the vertex array directly, so a mesh without one can't be drawn.
        g.Valid = m.VaoId != 0;
    }

    private static void Free(GpuMesh g)
    {
        // Resetting the struct afterwards makes a second call harmless, and the first upload can
        // call this on an entry that holds nothing yet.
        if (g.Mesh.VaoId != 0 || g.Mesh.VboId != null) RL.Raylib.UnloadMesh(g.Mesh);
        g.Mesh = default;
        g.Valid = false;
    }

    /// <summary>The GPU texture id for one of ours (the default white texture for null).</summary>
    public uint TextureId(Texture? texture) => texture switch
    {
        Texture2D t => Texture(t).Id,
        RenderTexture rt => Target(rt).Texture.Id,
        _ => RL.Rlgl.GetTextureIdDefault(),
    };

    public RL.Texture2D Texture(Texture2D tex)
    {
        if (!_textures.TryGetValue(tex, out var g))
        {
            // Starting at -1 makes the first lookup differ from a source version of 0 or more,
            // which triggers the first load.
            g = new GpuTexture { Version = -1 };
            _textures[tex] = g;
        }
        g.LastUsed = _frame;
        if (g.Version != tex.Version)
        {
            if (g.Texture.Id != 0) RL.Raylib.UnloadTexture(g.Texture);
            // The image only borrows the pinned pixels while LoadTextureFromImage copies them to
            // the GPU. It must not go to UnloadImage, which would free managed memory.
            fixed (byte* p = tex.Pixels)
            {
                var img = new RL.Image { Data = p, Width = tex.width, Height = tex.height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
                g.Texture = RL.Raylib.LoadTextureFromImage(img);
            }
            // Filter and wrap belong to the GPU texture object, so a reloaded texture needs them
            // set again.
            RL.Raylib.SetTextureFilter(g.Texture, tex.filterMode == FilterMode.Point ? RL.TextureFilter.Point : RL.TextureFilter.Bilinear);
            RL.Raylib.SetTextureWrap(g.Texture, RL.TextureWrap.Clamp);
            g.Version = tex.Version;
        }
        return g.Texture;
    }

    public RL.RenderTexture2D Target(RenderTexture rt)
    {
        if (!_targets.TryGetValue(rt, out var g))
        {
            g = new GpuTarget { Version = -1 };
            _targets[rt] = g;
        }
        g.LastUsed = _frame;
        // A rebuild starts a new target and loses what was drawn into the old one. TextureId also
        // comes through here, so merely sampling a render texture can create its target.
        if (g.Version != rt.Version || g.Width != rt.width || g.Height != rt.height)
        {
            if (g.Target.Id != 0) RL.Raylib.UnloadRenderTexture(g.Target);
            g.Target = GlStencil.LoadTarget(rt.width, rt.height);
            RL.Raylib.SetTextureFilter(g.Target.Texture, RL.TextureFilter.Bilinear);
            g.Version = rt.Version;
            g.Width = rt.width;
            g.Height = rt.height;
        }
        return g.Target;
    }

    public void Dispose()
    {
        foreach (var g in _meshes.Values) Free(g);
        foreach (var g in _textures.Values) RL.Raylib.UnloadTexture(g.Texture);
        foreach (var g in _targets.Values) RL.Raylib.UnloadRenderTexture(g.Target);
        _meshes.Clear();
        _textures.Clear();
        _targets.Clear();
    }
}
