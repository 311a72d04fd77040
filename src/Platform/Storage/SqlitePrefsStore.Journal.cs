using System.Globalization;

namespace Railshot.Platform.Storage;

public sealed partial class SqlitePrefsStore
{
    // Keys named on the line about changes left out, at most.
    private const int NewerShown = 3;

    /// <summary>
    /// At open: the changes an earlier run kept beside the file are taken back. A change goes in only where the
    /// file still holds the value it was made over; where the file holds another, that value is newer (written
    /// since by another program, or by a run that had the file) and stays. Taken changes are written at once
    /// when the file can be written, and wait with this run's own otherwise.
    /// </summary>
    private void TakeJournal()
    {
        List<PendingChanges.Change>? changes;
        string problem;
        try
        {
            changes = PendingChanges.Read(JournalPath, out problem);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _journalUntouchable = true;
            _log($"Saved progress at {FilePath}: the changes an earlier run kept in {JournalPath} cannot be read ({ex.Message}); the file is left as it is.");
            return;
        }
        if (changes is null)
        {
            MoveJournalAside(problem);
            return;
        }
        if (changes.Count == 0) return;
        _journalOnDisk = true;

        int taken = 0;
        var newer = new List<string>();
        foreach (var c in changes)
        {
            int? now = _disk.TryGetValue(c.Key, out int v) ? v : null;
            // Already in the file: the run that wrote it stopped before it could remove the journal.
            if (now == c.Value) continue;
            if (now != c.Was)
            {
                newer.Add($"'{c.Key}' {Shown(now)} (not {Shown(c.Value)})");
                continue;
            }
            _pending[c.Key] = c.Value;
            if (c.Value is { } value) _cache[c.Key] = value;
            else _cache.Remove(c.Key);
            taken++;
        }
        if (taken > 0) _log($"Saved progress at {FilePath}: {taken} change(s) an earlier run could not save were read back from {JournalPath}.");
        if (newer.Count > 0)
        {
            var more = newer.Count > NewerShown ? $" and {newer.Count - NewerShown} more" : "";
            _log($"Saved progress at {FilePath}: {newer.Count} change(s) kept in {JournalPath} were left out, the store holding a newer value: {string.Join(", ", newer.Take(NewerShown))}{more}.");
        }
        if (Access != StoreAccess.ReadWrite) return;
        if (taken > 0) Flush(atExit: true);
        else DropJournal();
    }

    /// <summary>Every change still waiting, written beside the file, so that a crash or a lock at exit loses none.</summary>
    private void KeepBeside()
    {
        _journalCurrent = false;
        if (_journalUntouchable) return;
        var changes = new List<PendingChanges.Change>();
        if (_pendingWipe)
            foreach (var (key, was) in _disk)
                if (!_pending.ContainsKey(key)) changes.Add(new PendingChanges.Change(key, was, null));
        foreach (var (key, value) in _pending)
            changes.Add(new PendingChanges.Change(key, _disk.TryGetValue(key, out int was) ? was : null, value));
        try
        {
            PendingChanges.Write(JournalPath, changes);
            _journalOnDisk = changes.Count > 0;
            _journalCurrent = true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A full disk or a read-only folder: the changes wait in memory only, as the lines about the fault say.
        }
    }

    /// <summary>The journal's changes are all in the file: it goes.</summary>
    private void DropJournal()
    {
        try
        {
            File.Delete(JournalPath);
            _journalOnDisk = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (_journalFaultShown) return;
            _journalFaultShown = true;
            _log($"Saved progress at {FilePath}: {JournalPath} holds only changes that are saved now, but it cannot be removed ({ex.Message}).");
        }
    }

    /// <summary>A journal that cannot be trusted is moved aside with a line, never deleted, and its changes are not used.</summary>
    private void MoveJournalAside(string problem)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = JournalPath + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(aside); n++) aside = JournalPath + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(JournalPath, aside);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _journalUntouchable = true;
            _log($"Saved progress at {FilePath}: the changes kept in {JournalPath} cannot be used ({problem}) nor moved aside ({ex.Message}); the file is left as it is.");
            return;
        }
        _log($"Saved progress at {FilePath}: the changes kept in {JournalPath} cannot be used ({problem}); it was moved to {aside}.");
    }

    private static string Shown(int? value) => value is { } v ? v.ToString(CultureInfo.InvariantCulture) : "absent";
}
