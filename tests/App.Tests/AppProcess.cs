/*
 * Starts a process, collects its exit code and both output streams, and gives up after three
 * minutes.
 */
using System.Diagnostics;
using System.Reflection;

namespace Railshot.App.Tests;

/// <summary>Runs the built app (or a tool in front of it) as a process and collects what it said.</summary>
internal static class AppProcess
{
    /// <summary>
    /// Read from this assembly's metadata; First throws when the key is absent.
    /// </summary>
    public static string Assembly => typeof(AppProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .First(a => a.Key == "AppAssembly").Value!;

    public static (int Code, string Out, string Err) Run(string file, IEnumerable<string> args, string workingDirectory, Action<ProcessStartInfo>? env = null)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = workingDirectory };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Runs last, so the caller can override the settings above.
        env?.Invoke(psi);
        using var p = Process.Start(psi)!;
        // Both reads start before the wait, since a child blocks once an unread pipe fills up.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(180_000))
        {
            // Takes child processes down too, so none outlives the timeout.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not finish in 3 minutes");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
