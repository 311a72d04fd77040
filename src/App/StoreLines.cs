namespace Railshot.App;

/// <summary>
/// Where the store's own lines go (locked, moved aside, read-only, rows it skipped): the error stream, so a
/// player or a script sees them apart from the game's chatter on the output.
/// </summary>
internal static class StoreLines
{
    public static Action<string> To(TextWriter stderr) => line => stderr.WriteLine($"railshot: {line}");
}
