using System.Diagnostics;

namespace Railshot.Platform.Tests.Storage;

/// <summary>
/// Real disk faults where the machine lets a test make them: a tiny file system to fill, a folder made
/// read-only by a bind mount (root ignores file modes, not a read-only mount). Each answers why not.
/// </summary>
internal static class Mounts
{
    public static bool TryTinyDisk(string dir, int kilobytes, out string whyNot)
        => Try(out whyNot, dir, "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", dir);

    public static bool TryReadOnly(string dir, out string whyNot)
    {
        if (!Try(out whyNot, dir, "--bind", dir, dir)) return false;
        if (Try(out whyNot, dir, "-o", "remount,bind,ro", dir)) return true;
        Unmount(dir);
        return false;
    }

    public static void MakeWritable(string dir) => Run("mount", "-o", "remount,bind,rw", dir);

    /// <summary>A file even root cannot write (chattr +i, where the file system has the flag).</summary>
    public static bool TryImmutable(string file, out string whyNot)
    {
        var (code, err) = Run("chattr", "+i", file);
        whyNot = code == 0 ? "" : $"chattr +i {file} failed ({code}): {err.Trim()}";
        return code == 0;
    }

    public static void MakeMutable(string file) => Run("chattr", "-i", file);

    public static void Unmount(string dir) => Run("umount", dir);

    private static bool Try(out string whyNot, string dir, params string[] args)
    {
        whyNot = "";
        if (!OperatingSystem.IsLinux()) { whyNot = "mounts are made on Linux only"; return false; }
        Directory.CreateDirectory(dir);
        var (code, err) = Run("mount", args);
        if (code == 0) return true;
        whyNot = $"mount {string.Join(' ', args)} failed ({code}): {err.Trim()}";
        return false;
    }

    private static (int Code, string Err) Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, err);
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            return (-1, ex.Message);
        }
    }
}
