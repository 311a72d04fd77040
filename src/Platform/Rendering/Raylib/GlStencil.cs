using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Railshot.Platform.Rendering.Raylib;

/// <summary>
/// The stencil buffer, which rlgl does not reach: the few OpenGL calls the outline passes need, taken from
/// the system's GL library, and render targets with a depth-and-stencil buffer. When the calls cannot be
/// found, <see cref="Available"/> is false and targets get Raylib's plain depth buffer.
/// </summary>
internal static unsafe class GlStencil
{
    /// <summary>
    /// Numbers fixed by the OpenGL standard, passed raw to the calls below.
    /// </summary>
    private const int GlRenderbuffer = 0x8D41;
    private const int GlFramebuffer = 0x8D40;
    private const int GlDepthStencilAttachment = 0x821A;
    private const int GlDepth24Stencil8 = 0x88F0;
    private const int GlStencilTest = 0x0B90;
    private const int GlStencilBufferBit = 0x0400;
    private const int GlKeep = 0x1E00;
    private const int GlReplace = 0x1E01;
    public const int GlNever = 0x0200;

    /// <summary>
    /// Null until Init has found all the calls, so each use is guarded by Available or, in
    /// DepthFunc, by a null test.
    /// </summary>
    private static delegate* unmanaged<int, void> _enable;
    private static delegate* unmanaged<int, void> _disable;
    private static delegate* unmanaged<int, int, uint, void> _stencilFunc;
    private static delegate* unmanaged<int, int, int, void> _stencilOp;
    private static delegate* unmanaged<uint, void> _stencilMask;
    private static delegate* unmanaged<int, void> _clearStencil;
    private static delegate* unmanaged<int, void> _clear;
    private static delegate* unmanaged<int, void> _depthFunc;
    private static delegate* unmanaged<int, uint*, void> _genRenderbuffers;
    private static delegate* unmanaged<int, uint, void> _bindRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, void> _renderbufferStorage;
    private static delegate* unmanaged<int, uint, void> _bindFramebuffer;
    private static delegate* unmanaged<int, int, int, uint, void> _framebufferRenderbuffer;
    private static bool _tried;

    public static bool Available { get; private set; }

    /// <summary>Finds the calls once; says in the log when outlines must do without the stencil.</summary>
    public static void Init(Action<string> log)
    {
        if (_tried) return;
        _tried = true;
        try
        {
            if (!GlLibrary.Open())
            {
                log("outline: no OpenGL library found for the stencil; outlines draw without their mask");
                return;
            }
            static nint Get(string name) => GlLibrary.Get(name);
            var ptrs = new[]
            {
                Get("glEnable"), Get("glDisable"), Get("glStencilFunc"), Get("glStencilOp"), Get("glStencilMask"),
                Get("glClearStencil"), Get("glClear"), Get("glDepthFunc"), Get("glGenRenderbuffers"),
                Get("glBindRenderbuffer"), Get("glRenderbufferStorage"), Get("glBindFramebuffer"), Get("glFramebufferRenderbuffer"),
            };
            if (Array.IndexOf(ptrs, (nint)0) >= 0)
            {
                log("outline: the stencil calls are missing from the OpenGL library; outlines draw without their mask");
                return;
            }
            _enable = (delegate* unmanaged<int, void>)ptrs[0];
            _disable = (delegate* unmanaged<int, void>)ptrs[1];
            _stencilFunc = (delegate* unmanaged<int, int, uint, void>)ptrs[2];
            _stencilOp = (delegate* unmanaged<int, int, int, void>)ptrs[3];
            _stencilMask = (delegate* unmanaged<uint, void>)ptrs[4];
            _clearStencil = (delegate* unmanaged<int, void>)ptrs[5];
            _clear = (delegate* unmanaged<int, void>)ptrs[6];
            _depthFunc = (delegate* unmanaged<int, void>)ptrs[7];
            _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)ptrs[8];
            _bindRenderbuffer = (delegate* unmanaged<int, uint, void>)ptrs[9];
            _renderbufferStorage = (delegate* unmanaged<int, int, int, int, void>)ptrs[10];
            _bindFramebuffer = (delegate* unmanaged<int, uint, void>)ptrs[11];
            _framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)ptrs[12];
            Available = true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            log($"outline: {ex.Message}; outlines draw without their mask");
        }
    }

    /// <summary>A colour texture with a depth-and-stencil buffer (Raylib's own targets have depth only).</summary>
    public static RL.RenderTexture2D LoadTarget(int width, int height)
    {
        // Raylib's own target is the fallback in three cases: no stencil calls, no framebuffer id,
        // or a finished framebuffer that is incomplete. The default framebuffer is bound on
        // return, so call this outside a texture-mode pass.
        if (!Available) return RL.Raylib.LoadRenderTexture(width, height);
        var target = new RL.RenderTexture2D { Id = RL.Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return RL.Raylib.LoadRenderTexture(width, height);
        RL.Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new RL.Texture2D
        {
            Id = RL.Rlgl.LoadTexture(null, width, height, RL.PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Format = RL.PixelFormat.UncompressedR8G8B8A8,
            Mipmaps = 1,
        };
        uint rb;
        // The new renderbuffer must be bound before storage can be given to it. Its size matches
        // the colour texture, with 24 bits of depth and 8 of stencil per pixel.
        _genRenderbuffers(1, &rb);
        _bindRenderbuffer(GlRenderbuffer, rb);
        _renderbufferStorage(GlRenderbuffer, GlDepth24Stencil8, width, height);
        _bindRenderbuffer(GlRenderbuffer, 0);
        target.Depth = new RL.Texture2D { Id = rb, Width = width, Height = height, Format = (RL.PixelFormat)19, Mipmaps = 1 };
        RL.Rlgl.FramebufferAttach(target.Id, target.Texture.Id, RL.FramebufferAttachType.ColorChannel0, RL.FramebufferAttachTextureType.Texture2D, 0);
        // One buffer for both tests, attached as the combined depth-and-stencil attachment.
        _bindFramebuffer(GlFramebuffer, target.Id);
        _framebufferRenderbuffer(GlFramebuffer, GlDepthStencilAttachment, GlRenderbuffer, rb);
        _bindFramebuffer(GlFramebuffer, 0);
        bool complete = RL.Rlgl.FramebufferComplete(target.Id);
        RL.Rlgl.DisableFramebuffer();
        if (!complete)
        {
            RL.Raylib.UnloadRenderTexture(target);
            return RL.Raylib.LoadRenderTexture(width, height);
        }
        return target;
    }

    /// <summary>Clears the stencil of the bound target's scissor area.</summary>
    public static void ClearStencil()
    {
        if (!Available) return;
        // A clear obeys the write mask, so the mask is opened first; with BeginFill's 0 still set,
        // the clear would change nothing.
        _stencilMask(0xFF);
        // Zero differs from the mask's 1, so pixels no mask has touched pass BeginFill's test.
        _clearStencil(0);
        _clear(GlStencilBufferBit);
    }

    /// <summary>The mask: every pixel the pass draws gets stencil 1.</summary>
    public static void BeginMask()
    {
        if (!Available) return;
        _enable(GlStencilTest);
        _stencilMask(0xFF);
        _stencilFunc(0x0207, 1, 0xFF); // always
        // The actions are for stencil failed, depth failed and both passed, in that order: a pixel
        // hidden by depth keeps its old value, and a drawn one becomes 1.
        _stencilOp(GlKeep, GlKeep, GlReplace);
    }

    /// <summary>The fill: drawn only where the stencil is not 1.</summary>
    public static void BeginFill()
    {
        if (!Available) return;
        _enable(GlStencilTest);
        // With writes off, the mask survives the fill. A pixel the mask pass drew holds 1 and is
        // rejected; one beside it holds 0 and is drawn.
        _stencilMask(0x00);
        _stencilFunc(0x0205, 1, 0xFF); // not equal
        _stencilOp(GlKeep, GlKeep, GlKeep);
    }

    /// <summary>
    /// Reopens the write mask as well as turning the test off, since a mask left at 0 would block
    /// later stencil clears.
    /// </summary>
    public static void End()
    {
        if (!Available) return;
        _stencilMask(0xFF);
        _disable(GlStencilTest);
    }

    /// <summary>Sets the depth comparison from a <see cref="DepthTest"/> code (GL_NEVER + code - 1).</summary>
    public static void DepthFunc(int code)
    {
        if (_depthFunc == null) return;
        // OpenGL's eight comparisons are consecutive, so code 4 gives 0x0200 + 4 - 1 = 0x0203,
        // less-or-equal. Clamping holds an out-of-range code at the nearest end. The setting stays
        // until changed, so follow the special draws with ResetDepthFunc.
        _depthFunc(GlNever + Math.Clamp(code, DepthTest.Never, DepthTest.Always) - 1);
    }

    /// <summary>Back to the usual comparison (rlgl draws with less-or-equal).</summary>
    public static void ResetDepthFunc() => DepthFunc(DepthTest.LessEqual);
}
