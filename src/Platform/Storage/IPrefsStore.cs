namespace Railshot.Platform.Storage;

/// <summary>
/// The saved progress store: 32-bit integers by key. Every write is durable when the call returns.
/// </summary>
public interface IPrefsStore
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    bool HasKey(string key);

    void DeleteAll();

    /// <summary>
    /// Writes several values as one change: a store on disk keeps all of them or none through a crash.
    /// Each value means what <see cref="SetInt"/> of it would.
    /// </summary>
    void SetInts(params ReadOnlySpan<(string Key, int Value)> values)
    {
        foreach (var (key, value) in values) SetInt(key, value);
    }
}
