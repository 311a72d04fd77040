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
}
