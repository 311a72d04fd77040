namespace Railshot.Platform.Content;

/// <summary>Parsed files by path; a file is parsed again only when its stamp changes.</summary>
internal sealed class DefCache(IContentSource source)
{
    private readonly Dictionary<string, (long Stamp, FileDef Def)> _files = new(StringComparer.Ordinal);

    public IContentSource Source => source;

    /// <summary>Forgets every parsed file: each is read again on its next use, whatever its stamp says.</summary>
    public void Clear() => _files.Clear();

    public FileDef? Get(string relativePath, bool prefab)
    {
        long stamp = source.Stamp(relativePath);
        if (stamp != 0 && _files.TryGetValue(relativePath, out var hit) && hit.Stamp == stamp) return hit.Def;
        var text = source.Read(relativePath);
        if (text is null)
        {
            _files.Remove(relativePath);
            return null;
        }
        var label = source.Label(relativePath);
        var def = prefab ? DefParser.ParsePrefab(relativePath, label, text) : DefParser.ParseScene(relativePath, label, text);
        _files[relativePath] = (stamp, def);
        return def;
    }
}
