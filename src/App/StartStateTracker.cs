/*
 * Wraps a saved-value store to learn which values a run started from, while passing each call on
 * to it. Reads go through Note, which keeps the value found before the run changed it; writes and
 * DeleteAll make later reads of those keys go unnoted. Read ends up in the form that
 * RunRecording.StartState holds.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Railshot.Platform.Input;
using Railshot.Platform.Storage;

namespace Railshot.App;

/// <summary>Passes the store through and notes each key's value the first time the run reads it before writing it.</summary>
internal sealed class StartStateTracker(IPrefsStore inner) : IPrefsStore
{
    private readonly HashSet<string> _touched = new(StringComparer.Ordinal);
    private bool _wiped;

    public IPrefsStore Inner { get; } = inner;

    public SortedDictionary<string, int?> Read { get; } = new(StringComparer.Ordinal);

    private void Note(string key)
    {
        // Add returns false for a key already read or written, so a SetInt followed by a GetInt of
        // the same key notes nothing. After a wipe the store no longer shows the start state.
        if (_wiped || !_touched.Add(key)) return;
        // Looks for the key first, so an absent key is noted as null and not as the default the
        // caller asked for.
        Read[key] = Inner.HasKey(key) ? Inner.GetInt(key) : null;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        Note(key);
        return Inner.GetInt(key, defaultValue);
    }

    public bool HasKey(string key)
    {
        Note(key);
        return Inner.HasKey(key);
    }

    public void SetInt(string key, int value)
    {
        // The old value is not noted, because the run has not seen it and so cannot depend on it.
        _touched.Add(key);
        Inner.SetInt(key, value);
    }

    public void DeleteAll()
    {
        _wiped = true;
        Inner.DeleteAll();
    }
}
