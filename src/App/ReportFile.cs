using System.Text.Json;
using Railshot.Platform.Storage;

namespace Railshot.App;

/// <summary>Writes a report as indented JSON through a temporary file, so a reader never sees half of one.</summary>
internal static class ReportFile
{
    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        // Names the types do not give themselves (the bench's records) come out in camel case.
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
    };

    /// <summary>Writes the report; it replaces a plain file or nothing, never a folder, link, device or pipe.</summary>
    /// <exception cref="IOException">The report could not be written; the message says where and why.</exception>
    public static void Write<T>(string path, T report)
    {
        var full = Path.GetFullPath(path);
        var tmp = Path.Combine(Path.GetDirectoryName(full) ?? "/", $".{Path.GetFileName(full)}.{Environment.ProcessId}.tmp");
        try
        {
            File.WriteAllText(tmp, JsonSerializer.Serialize(report, Options));
            // Checked again at the end of the run: something else may have taken the name meanwhile.
            if (PathKinds.Of(full) is not (PathKind.File or PathKind.Missing))
                throw new IOException($"the report '{path}' was not written: something that is not a plain file stands there now");
            File.Move(tmp, full, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw ex is IOException { Message: var m } && m.StartsWith("the report", StringComparison.Ordinal)
                ? ex
                : new IOException($"the report '{path}' could not be written ({ex.Message})", ex);
        }
    }
}
