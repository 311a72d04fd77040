namespace Railshot.App.Tests.Window;

/// <summary>What every window test stands on: a scratch folder of its own and a look-up of the X tools it drives.</summary>
public abstract class WindowTest : IDisposable
{
    protected readonly string _dir;

    protected WindowTest(string name)
    {
        _dir = Path.Combine(Path.GetTempPath(), $"railshot-{name}-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    /// <summary>The full path of a program on PATH, or null where it is not installed.</summary>
    protected static string? OnPath(string tool) => (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(Path.PathSeparator).Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);
}
