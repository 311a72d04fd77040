using RL = Raylib_cs;

namespace Railshot.Platform.Rendering.Raylib;

/// <summary>
/// The sun's shadow map: a depth texture that compares as it samples (each lookup gives a filtered lit share,
/// which the shader spreads over a few texels for soft edges), behind a framebuffer with no colour. rlgl makes
/// neither, so the few calls come from the system's GL library; without them there are no shadows.
/// </summary>
internal static unsafe class GlShadowMap
{
    private const int GlTexture2D = 0x0DE1;
    private const int GlDepthComponent = 0x1902;
    private const int GlDepthComponent16 = 0x81A5;
    private const int GlDepthComponent24 = 0x81A6;
    private const int GlUnsignedShort = 0x1403;
    private const int GlUnsignedInt = 0x1405;
    private const int GlTextureMinFilter = 0x2801;
    private const int GlTextureMagFilter = 0x2800;
    private const int GlLinear = 0x2601;
    private const int GlTextureWrapS = 0x2802;
    private const int GlTextureWrapT = 0x2803;
    private const int GlClampToEdge = 0x812F;
    private const int GlTextureCompareMode = 0x884C;
    private const int GlCompareRefToTexture = 0x884E;
    private const int GlTextureCompareFunc = 0x884D;
    private const int GlLequal = 0x0203;
    private const int GlFramebuffer = 0x8D40;
    private const int GlDepthAttachment = 0x8D00;
    private const int GlFramebufferComplete = 0x8CD5;

    private static delegate* unmanaged<int, uint*, void> _genTextures;
    private static delegate* unmanaged<int, uint*, void> _deleteTextures;
    private static delegate* unmanaged<int, uint, void> _bindTexture;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> _texImage2D;
    private static delegate* unmanaged<int, int, int, void> _texParameteri;
    private static delegate* unmanaged<int, void> _drawBuffer;
    private static delegate* unmanaged<int, void> _readBuffer;
    private static delegate* unmanaged<int, uint, void> _bindFramebuffer;
    private static delegate* unmanaged<int, int, int, uint, int, void> _framebufferTexture2D;
    private static delegate* unmanaged<int, int> _checkFramebufferStatus;
    private static bool _tried;
    private static bool _available;

    public struct Target
    {
        public uint Framebuffer;
        public uint Texture;
        public int Size;
        public readonly bool Valid => Framebuffer != 0 && Texture != 0;
    }

    private static bool Init(Action<string> log)
    {
        if (_tried) return _available;
        _tried = true;
        nint[] p =
        [
            GlLibrary.Get("glGenTextures"), GlLibrary.Get("glDeleteTextures"), GlLibrary.Get("glBindTexture"), GlLibrary.Get("glTexImage2D"),
            GlLibrary.Get("glTexParameteri"), GlLibrary.Get("glDrawBuffer"), GlLibrary.Get("glReadBuffer"), GlLibrary.Get("glBindFramebuffer"),
            GlLibrary.Get("glFramebufferTexture2D"), GlLibrary.Get("glCheckFramebufferStatus"),
        ];
        if (Array.IndexOf(p, (nint)0) >= 0)
        {
            log("shadows: the OpenGL calls for a depth texture are missing; the sun casts no shadows");
            return false;
        }
        _genTextures = (delegate* unmanaged<int, uint*, void>)p[0];
        _deleteTextures = (delegate* unmanaged<int, uint*, void>)p[1];
        _bindTexture = (delegate* unmanaged<int, uint, void>)p[2];
        _texImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)p[3];
        _texParameteri = (delegate* unmanaged<int, int, int, void>)p[4];
        _drawBuffer = (delegate* unmanaged<int, void>)p[5];
        _readBuffer = (delegate* unmanaged<int, void>)p[6];
        _bindFramebuffer = (delegate* unmanaged<int, uint, void>)p[7];
        _framebufferTexture2D = (delegate* unmanaged<int, int, int, uint, int, void>)p[8];
        _checkFramebufferStatus = (delegate* unmanaged<int, int>)p[9];
        _available = true;
        return true;
    }

    /// <summary>
    /// A map of <paramref name="size"/> texels a side, of 16-bit depths where the driver takes them (over the map's
    /// hundred metres or so, steps of under two millimetres against a two-centimetre bias; half the memory to clear,
    /// write and read of 24 bits), else 24-bit; an invalid target (said once in the log) when the driver refuses both.
    /// </summary>
    public static Target Load(int size, Action<string> log)
    {
        var t = new Target { Size = size };
        if (!Init(log)) return t;
        if (TryLoad(size, GlDepthComponent16, GlUnsignedShort, out t) || TryLoad(size, GlDepthComponent24, GlUnsignedInt, out t)) return t;
        log("shadows: the driver refused a depth-only framebuffer; the sun casts no shadows");
        _available = false;
        return new Target { Size = size };
    }

    private static bool TryLoad(int size, int format, int type, out Target t)
    {
        t = new Target { Size = size };
        uint tex;
        _genTextures(1, &tex);
        _bindTexture(GlTexture2D, tex);
        _texImage2D(GlTexture2D, 0, format, size, size, 0, GlDepthComponent, type, null);
        _texParameteri(GlTexture2D, GlTextureMinFilter, GlLinear);
        _texParameteri(GlTexture2D, GlTextureMagFilter, GlLinear);
        _texParameteri(GlTexture2D, GlTextureWrapS, GlClampToEdge);
        _texParameteri(GlTexture2D, GlTextureWrapT, GlClampToEdge);
        _texParameteri(GlTexture2D, GlTextureCompareMode, GlCompareRefToTexture);
        _texParameteri(GlTexture2D, GlTextureCompareFunc, GlLequal);
        _bindTexture(GlTexture2D, 0);
        uint fbo = RL.Rlgl.LoadFramebuffer();
        _bindFramebuffer(GlFramebuffer, fbo);
        _framebufferTexture2D(GlFramebuffer, GlDepthAttachment, GlTexture2D, tex, 0);
        // No colour at all: the pass writes depth alone.
        _drawBuffer(0);
        _readBuffer(0);
        bool complete = _checkFramebufferStatus(GlFramebuffer) == GlFramebufferComplete;
        _bindFramebuffer(GlFramebuffer, 0);
        if (!complete)
        {
            RL.Rlgl.UnloadFramebuffer(fbo);
            _deleteTextures(1, &tex);
            return false;
        }
        t.Framebuffer = fbo;
        t.Texture = tex;
        return true;
    }

    public static void Unload(ref Target t)
    {
        if (t.Framebuffer != 0) RL.Rlgl.UnloadFramebuffer(t.Framebuffer);
        if (t.Texture != 0)
        {
            uint tex = t.Texture;
            _deleteTextures(1, &tex);
        }
        t = default;
    }
}
