using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Railshot.Platform.Host;

/// <summary>
/// The window library saves a screenshot of its own (screenshot000.png, into the folder it started in)
/// whenever F12 is pressed, and has no switch for it; the game saves its own, named one. The library keeps
/// that folder as a pointer to the buffer its working-directory call fills, so that call made once from
/// inside a folder removed just after points its writes at a folder that is not there. The library's
/// warnings about those writes are dropped; every other line it logs goes out as before.
/// </summary>
internal static class NativeScreenshotKey
{
    private static string? _nowhere;

    /// <summary>Call once, after the window is open.</summary>
    public static unsafe void Silence()
    {
        string home;
        try
        {
            home = Directory.GetCurrentDirectory();
        }
        catch (IOException)
        {
            return;
        }
        DirectoryInfo? nowhere = null;
        try
        {
            nowhere = Directory.CreateTempSubdirectory("railshot-no-library-screenshots-");
            Directory.SetCurrentDirectory(nowhere.FullName);
            RL.Raylib.GetWorkingDirectory();
            _nowhere = nowhere.FullName;
            RL.Raylib.SetTraceLogCallback(&Log);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Then F12 leaves the library's copy as well; nothing else changes.
        }
        finally
        {
            try
            {
                Directory.SetCurrentDirectory(home);
                nowhere?.Delete();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    [DllImport("libc", EntryPoint = "vsnprintf")]
    private static extern unsafe int Format(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe void Log(int level, sbyte* format, sbyte* args)
    {
        const int size = 2048;
        byte* buffer = stackalloc byte[size];
        if (Format(buffer, size, format, args) < 0) return;
        var text = Marshal.PtrToStringUTF8((IntPtr)buffer) ?? "";
        if (_nowhere is not null && text.Contains(_nowhere, StringComparison.Ordinal)) return;
        var prefix = (RL.TraceLogLevel)level switch
        {
            RL.TraceLogLevel.Trace => "TRACE: ",
            RL.TraceLogLevel.Debug => "DEBUG: ",
            RL.TraceLogLevel.Info => "INFO: ",
            RL.TraceLogLevel.Warning => "WARNING: ",
            RL.TraceLogLevel.Error => "ERROR: ",
            RL.TraceLogLevel.Fatal => "FATAL: ",
            _ => "",
        };
        Console.Out.WriteLine(prefix + text);
    }
}
