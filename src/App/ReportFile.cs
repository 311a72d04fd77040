using System.Text.Json;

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

    public static void Write<T>(string path, T report)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, JsonSerializer.Serialize(report, Options));
        File.Move(tmp, path, overwrite: true);
    }
}
