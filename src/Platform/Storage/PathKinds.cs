using System.Runtime.InteropServices;

namespace Railshot.Platform.Storage;

public static class PathKinds
{
    /// <summary>
    /// The kind of <paramref name="path"/>. The framework's own file calls see a device or a FIFO as a plain
    /// file, and opening one to write can block or wreck it, so Linux asks the kernel directly.
    /// </summary>
    public static PathKind Of(string path)
    {
        if (string.IsNullOrEmpty(path)) return PathKind.Missing;
        if (OperatingSystem.IsLinux()) return OfLinux(path);
        var info = new FileInfo(path);
        if (info.LinkTarget is not null) return PathKind.SymbolicLink;
        if (info.Exists) return PathKind.File;
        return Directory.Exists(path) ? PathKind.Directory : PathKind.Missing;
    }

    /// <summary>Whether this process may make files in the folder <paramref name="dir"/> (a read-only mount says no even to root).</summary>
    public static bool CanWriteIn(string dir)
    {
        if (!OperatingSystem.IsLinux()) return Directory.Exists(dir);
        try
        {
            return Access(dir, WriteOk | ExecuteOk) == 0;
        }
        catch (EntryPointNotFoundException)
        {
            return Directory.Exists(dir);
        }
    }

    /// <summary>The path with every symbolic link and "..", resolved; the path itself when it cannot be.</summary>
    public static string RealPath(string path)
    {
        if (!OperatingSystem.IsLinux()) return Path.GetFullPath(path);
        try
        {
            var p = Realpath(path, IntPtr.Zero);
            if (p == IntPtr.Zero) return Path.GetFullPath(path);
            try
            {
                return Marshal.PtrToStringUTF8(p) ?? path;
            }
            finally
            {
                Marshal.FreeHGlobal(p);
            }
        }
        catch (EntryPointNotFoundException)
        {
            return Path.GetFullPath(path);
        }
    }

    private const int WriteOk = 2, ExecuteOk = 1;

    [DllImport("libc", EntryPoint = "access")]
    private static extern int Access([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    [DllImport("libc", EntryPoint = "realpath")]
    private static extern IntPtr Realpath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);

    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const int ENOENT = 2;

    // struct statx has the same layout on every architecture; stx_mode is the u16 at byte 28.
    [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
    private static extern unsafe int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);

    private static unsafe PathKind OfLinux(string path)
    {
        byte* buffer = stackalloc byte[256];
        int rc;
        try
        {
            rc = Statx(AtFdCwd, path, AtSymlinkNoFollow, StatxType, buffer);
        }
        catch (EntryPointNotFoundException)
        {
            return new FileInfo(path).Exists ? PathKind.File : Directory.Exists(path) ? PathKind.Directory : PathKind.Missing;
        }
        if (rc != 0) return Marshal.GetLastPInvokeError() == ENOENT ? PathKind.Missing : PathKind.Unreadable;
        int type = *(ushort*)(buffer + 28) & 0xF000;
        return type switch
        {
            0x8000 => PathKind.File,
            0x4000 => PathKind.Directory,
            0xA000 => PathKind.SymbolicLink,
            0x2000 or 0x6000 => PathKind.Device,
            0x1000 => PathKind.Fifo,
            0xC000 => PathKind.Socket,
            _ => PathKind.Unreadable,
        };
    }
}
