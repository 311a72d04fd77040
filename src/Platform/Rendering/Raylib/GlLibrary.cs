using System.Runtime.InteropServices;

namespace Railshot.Platform.Rendering.Raylib;

/// <summary>The system's OpenGL library, for the few calls rlgl does not reach (the stencil, the shadow map's depth texture).</summary>
internal static unsafe class GlLibrary
{
    private static nint _lib;
    private static delegate* unmanaged<byte*, nint> _getProc;
    private static bool _tried;

    /// <summary>Finds the library once; false when there is none.</summary>
    public static bool Open()
    {
        if (_tried) return _lib != 0;
        _tried = true;
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            _lib = lib;
            if (NativeLibrary.TryGetExport(lib, "glXGetProcAddressARB", out var gp)) _getProc = (delegate* unmanaged<byte*, nint>)gp;
            else if (NativeLibrary.TryGetExport(lib, "wglGetProcAddress", out gp)) _getProc = (delegate* unmanaged<byte*, nint>)gp;
            return true;
        }
        return false;
    }

    /// <summary>The entry point of that name, or 0.</summary>
    public static nint Get(string name)
    {
        if (!Open()) return 0;
        if (NativeLibrary.TryGetExport(_lib, name, out var p) && p != 0) return p;
        if (_getProc == null) return 0;
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* b = bytes) return _getProc(b);
    }
}
