/*
 * Get asks the source for a file's stamp first, and reads and parses the text only when no kept
 * spec carries that stamp.
 */
namespace Railshot.Platform.Content;

/// <summary>Parsed files by path; a file is parsed again only when its stamp changes.</summary>
internal sealed class SpecCache(IContentSource source)
{
    private readonly Dictionary<string, (long Stamp, FileSpec Spec)> _files = new(StringComparer.Ordinal);

    public IContentSource Source => source;

    public FileSpec? Get(string relativePath, bool prefab)
    {
        long stamp = source.Stamp(relativePath);
        // A stamp of 0 is not accepted as a match, so such a file is read again on each call.
        if (stamp != 0 && _files.TryGetValue(relativePath, out var hit) && hit.Stamp == stamp) return hit.Spec;
        var text = source.Read(relativePath);
        if (text is null)
        {
            _files.Remove(relativePath);
            return null;
        }
        var label = source.Label(relativePath);
        var spec = prefab ? SpecParser.ParsePrefab(relativePath, label, text) : SpecParser.ParseScene(relativePath, label, text);
        _files[relativePath] = (stamp, spec);
        return spec;
    }
}
