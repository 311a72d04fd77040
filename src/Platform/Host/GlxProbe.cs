/*
 * Tests whether a display can give a working OpenGL 3.3 core context by making one and using it
 * briefly. CanCreateContext wraps Probe and turns a missing library or function into a reason.
 * Probe goes step by step, from GLX version to frame buffer configuration, context, pbuffer and
 * version string, and stops at the first failure with its own message. Its finally block frees
 * what was made and puts the process's X error handler back.
 */
using System.Runtime.InteropServices;

namespace Railshot.Platform.Host;

/// <summary>
/// Asks an open X display for an OpenGL 3.3 core context before the window library tries: that library
/// carries on without one and crashes on its first OpenGL call. The context is made on a 1x1 pbuffer,
/// checked for a version string and thrown away.
/// </summary>
internal static class GlxProbe
{
    private const string Gl = "libGL.so.1";
    private const string X11 = "libX11.so.6";

    /// <summary>True when a usable context can be had; else false with a one-line reason.</summary>
    public static bool CanCreateContext(IntPtr display, out string reason)
    {
        reason = "";
        // Native libraries are loaded at the first call into them, so a missing one shows up as an
        // exception inside Probe, not earlier.
        try
        {
            return Probe(display, out reason);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = $"no OpenGL: the OpenGL library could not be loaded ({ex.Message})";
            return false;
        }
    }

    private static bool Probe(IntPtr display, out string reason)
    {
        reason = "";
        if (!glXQueryExtension(display, out _, out _))
        {
            reason = "no OpenGL: the X display offers no GLX; start the X server with GLX";
            return false;
        }
        // Frame buffer configurations and pbuffers, used below, came with GLX 1.3: 1.2 is refused,
        // while 1.4 and 2.0 pass.
        if (!glXQueryVersion(display, out int major, out int minor) || major < 1 || (major == 1 && minor < 3))
        {
            reason = $"no OpenGL: the X display's GLX is {major}.{minor}, and 1.3 is needed";
            return false;
        }
        // An X error must not end the process (Xlib's default handler exits): count it instead.
        int errors = 0;
        XErrorHandler handler = (_, _) =>
        {
            errors++;
            return 0;
        };
        // The handler is shared by the whole process, so the previous one is kept as a raw pointer
        // and restored at the end.
        var previous = XSetErrorHandler(handler);
        IntPtr configs = IntPtr.Zero, context = IntPtr.Zero, pbuffer = IntPtr.Zero;
        try
        {
            int[] configAttribs = { GlxDrawableType, GlxPbufferBit, GlxRenderType, GlxRgbaBit, 0 };
            configs = glXChooseFBConfig(display, XDefaultScreen(display), configAttribs, out int count);
            if (configs == IntPtr.Zero || count == 0)
            {
                reason = "no OpenGL: the X display has no RGBA frame buffer configuration";
                return false;
            }
            // The result is an array of handles; the first match is enough. The array itself is
            // ours to release with XFree.
            var config = Marshal.ReadIntPtr(configs);
            var create = glXGetProcAddressARB("glXCreateContextAttribsARB");
            if (create == IntPtr.Zero)
            {
                reason = "no OpenGL: the X display cannot make OpenGL 3.3 contexts (no GLX_ARB_create_context)";
                return false;
            }
            // Attribute lists are name and value pairs ended by 0; this one asks for major 3,
            // minor 3, core profile.
            int[] contextAttribs = { GlxContextMajor, 3, GlxContextMinor, 3, GlxContextProfileMask, GlxContextCoreProfileBit, 0 };
            context = Marshal.GetDelegateForFunctionPointer<CreateContextAttribs>(create)(display, config, IntPtr.Zero, 1, contextAttribs);
            // X errors arrive asynchronously. XSync waits until the server has handled the
            // request, so a refusal is in the count before it is tested.
            XSync(display, false);
            if (context == IntPtr.Zero || errors > 0)
            {
                reason = "no OpenGL: an OpenGL 3.3 core context cannot be had on this display";
                return false;
            }
            int[] pbufferAttribs = { GlxPbufferWidth, 1, GlxPbufferHeight, 1, 0 };
            pbuffer = glXCreatePbuffer(display, config, pbufferAttribs);
            XSync(display, false);
            // The count is never reset, so an error from any earlier step fails here too. The
            // context is made current only if the first two tests pass.
            if (pbuffer == IntPtr.Zero || errors > 0 || !glXMakeContextCurrent(display, pbuffer, pbuffer, context))
            {
                reason = "no OpenGL: an OpenGL context was made but cannot be used";
                return false;
            }
            // glGetString needs a current context. The text is copied into a managed string before
            // the context is released on the next line.
            var version = Marshal.PtrToStringAnsi(glGetString(GlVersion));
            glXMakeContextCurrent(display, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
            if (string.IsNullOrEmpty(version))
            {
                reason = "no OpenGL: the OpenGL context answers no version";
                return false;
            }
            return true;
        }
        finally
        {
            // Handles start at zero, so an early return frees only what was made.
            if (pbuffer != IntPtr.Zero) glXDestroyPbuffer(display, pbuffer);
            if (context != IntPtr.Zero) glXDestroyContext(display, context);
            if (configs != IntPtr.Zero) XFree(configs);
            // Errors from the cleanup calls must reach the counting handler, so they are flushed
            // out before the old one returns.
            XSync(display, false);
            XSetErrorHandler(previous);
            // Native code holds only a function pointer, which the garbage collector cannot see;
            // without this the delegate could be collected while Xlib may still call it.
            GC.KeepAlive(handler);
        }
    }

    private const int GlxRgbaBit = 0x1;
    private const int GlxPbufferBit = 0x4;
    private const int GlxDrawableType = 0x8010;
    private const int GlxRenderType = 0x8011;
    private const int GlxPbufferHeight = 0x8040;
    private const int GlxPbufferWidth = 0x8041;
    private const int GlxContextMajor = 0x2091;
    private const int GlxContextMinor = 0x2092;
    private const int GlxContextProfileMask = 0x9126;
    /// <summary>
    /// Same value as GlxRgbaBit, but the two belong to different attributes and are not
    /// interchangeable.
    /// </summary>
    private const int GlxContextCoreProfileBit = 0x1;
    private const int GlVersion = 0x1F02;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XErrorHandler(IntPtr display, IntPtr errorEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr CreateContextAttribs(IntPtr display, IntPtr config, IntPtr share, int direct, int[] attribs);

    [DllImport(X11)] private static extern IntPtr XSetErrorHandler(XErrorHandler handler);
    /// <summary>
    /// Second form of the same native function, for handing back the pointer that the first one
    /// returned.
    /// </summary>
    [DllImport(X11)] private static extern IntPtr XSetErrorHandler(IntPtr handler);
    [DllImport(X11)] private static extern int XDefaultScreen(IntPtr display);
    /// <summary>
    /// Passing false for discard leaves queued events in place for the display's other users.
    /// </summary>
    [DllImport(X11)] private static extern int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);
    [DllImport(X11)] private static extern int XFree(IntPtr data);
    [DllImport(Gl)]
    [return: MarshalAs(UnmanagedType.Bool)] private static extern bool glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);
    [DllImport(Gl)]
    [return: MarshalAs(UnmanagedType.Bool)] private static extern bool glXQueryVersion(IntPtr display, out int major, out int minor);
    [DllImport(Gl)] private static extern IntPtr glXChooseFBConfig(IntPtr display, int screen, int[] attribs, out int count);
    [DllImport(Gl)] private static extern IntPtr glXGetProcAddressARB([MarshalAs(UnmanagedType.LPStr)] string name);
    [DllImport(Gl)] private static extern IntPtr glXCreatePbuffer(IntPtr display, IntPtr config, int[] attribs);
    [DllImport(Gl)] private static extern void glXDestroyPbuffer(IntPtr display, IntPtr pbuffer);
    [DllImport(Gl)] private static extern void glXDestroyContext(IntPtr display, IntPtr context);
    [DllImport(Gl)]
    [return: MarshalAs(UnmanagedType.Bool)] private static extern bool glXMakeContextCurrent(IntPtr display, IntPtr draw, IntPtr read, IntPtr context);
    /// <summary>
    /// Returned as a raw pointer because the string belongs to OpenGL; a string return type would
    /// make the marshaller try to free it.
    /// </summary>
    [DllImport(Gl)] private static extern IntPtr glGetString(int name);
}
