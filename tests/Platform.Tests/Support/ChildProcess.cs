/*
 * Starts a program with its output redirected, waits up to three minutes, and hands back the exit
 * code with both streams as text.
 */
using System.Diagnostics;

namespace Railshot.Platform.Tests.Support;

/// <summary>Runs a program and collects what it said.</summary>
internal static class ChildProcess
{
    public static (int Code, string Out, string Err) Run(string file, IEnumerable<string> args, string workingDirectory)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = workingDirectory };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both reads start before the wait, because a child that fills a pipe nobody drains would
        // block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(180_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not finish in 3 minutes");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
