namespace Railshot.Platform.Storage;

public static class PrefsStores
{
    /// <summary>
    /// The on-disk store in <paramref name="directory"/>; if the disk cannot be used at all, a memory
    /// store with one log line saying progress will not be kept.
    /// </summary>
    public static IPrefsStore OpenOnDisk(string directory, Action<string> log)
    {
        try
        {
            return SqlitePrefsStore.Open(directory, log);
        }
        // Whatever went wrong, the game still starts: saved progress is never worth a crash at launch.
        catch (Exception ex) when (ex is not (OutOfMemoryException or StackOverflowException))
        {
            log($"Saved progress cannot be kept in {directory} ({ex.Message}); this run keeps it in memory only.");
            return new MemoryPrefsStore();
        }
    }
}
