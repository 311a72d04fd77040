using System.Diagnostics;

namespace Railshot.Platform.Content;

/// <summary>
/// Notices edits under a content folder and hands them over once they have settled. Editors save in bursts
/// (a temporary file renamed over the old one, a truncate and then the writes, several events for one save),
/// so a batch is handed over only when nothing has changed for <see cref="Quiet"/>. The files of the running
/// scene are also polled by their stamps, in case the folder watch drops an event.
/// </summary>
public sealed class ContentWatcher : IDisposable
{
    /// <summary>How long the folder must stay still before a batch of changes is handed over.</summary>
    public static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(100);

    /// <summary>How often the tracked files' stamps are compared.</summary>
    internal static readonly TimeSpan PollEvery = TimeSpan.FromMilliseconds(250);

    /// <summary>Stands for "anything may have changed" (the folder watch overflowed).</summary>
    public const string Everything = "*";

    private readonly IContentSource _source;
    private readonly Func<TimeSpan> _clock;
    private readonly FileSystemWatcher? _watcher;
    private readonly object _gate = new();
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> _stamps = new(StringComparer.Ordinal);
    private TimeSpan _lastChange;
    private TimeSpan _nextPoll;

    /// <param name="directory">The content folder to watch; null watches nothing on its own (changes come by <see cref="Notice"/>).</param>
    /// <param name="clock">Real time (a stopwatch when not given): game time may be slowed or paused.</param>
    public ContentWatcher(IContentSource source, string? directory, Func<TimeSpan>? clock = null)
    {
        _source = source;
        if (clock is null)
        {
            var watch = Stopwatch.StartNew();
            clock = () => watch.Elapsed;
        }
        _clock = clock;
        if (directory is null || !Directory.Exists(directory)) return;
        var root = Path.GetFullPath(directory);
        _watcher = new FileSystemWatcher(root)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size | NotifyFilters.CreationTime,
            InternalBufferSize = 64 * 1024,
        };
        // Raised on pool threads: each only records the path under the lock.
        _watcher.Changed += (_, e) => NoticeFull(root, e.FullPath);
        _watcher.Created += (_, e) => NoticeFull(root, e.FullPath);
        _watcher.Deleted += (_, e) => NoticeFull(root, e.FullPath);
        _watcher.Renamed += (_, e) =>
        {
            NoticeFull(root, e.OldFullPath);
            NoticeFull(root, e.FullPath);
        };
        _watcher.Error += (_, _) => Notice(Everything);
        _watcher.EnableRaisingEvents = true;
    }

    /// <summary>Files (relative paths) whose stamps are polled from now on, besides the folder watch: the running scene's.</summary>
    public void Track(IEnumerable<string> relativePaths)
    {
        lock (_gate)
        {
            _stamps.Clear();
            foreach (var p in relativePaths) _stamps[p] = _source.Stamp(p);
        }
    }

    /// <summary>Records that <paramref name="relativePath"/> changed (folder events and tests call it).</summary>
    public void Notice(string relativePath)
    {
        lock (_gate)
        {
            _changed.Add(relativePath);
            _lastChange = _clock();
        }
    }

    /// <summary>
    /// The paths changed since the last batch, once nothing has changed for <see cref="Quiet"/>; null while
    /// there is nothing, or while changes are still coming. Called once a frame.
    /// </summary>
    public IReadOnlyCollection<string>? TakeSettled()
    {
        var now = _clock();
        if (now >= _nextPoll)
        {
            _nextPoll = now + PollEvery;
            Poll();
        }
        lock (_gate)
        {
            if (_changed.Count == 0 || now - _lastChange < Quiet) return null;
            var batch = _changed.ToList();
            _changed.Clear();
            // What the batch holds is seen: the poll reports only later changes.
            foreach (var p in _stamps.Keys.ToList()) _stamps[p] = _source.Stamp(p);
            return batch;
        }
    }

    private void Poll()
    {
        List<string>? moved = null;
        lock (_gate)
        {
            foreach (var (path, stamp) in _stamps)
                if (_source.Stamp(path) != stamp) (moved ??= new()).Add(path);
            if (moved is null) return;
            foreach (var p in moved) _stamps[p] = _source.Stamp(p);
            // A change the folder watch already reported keeps its time; only one it missed counts from now.
            moved.RemoveAll(_changed.Contains);
        }
        foreach (var p in moved) Notice(p);
    }

    private void NoticeFull(string root, string fullPath)
    {
        var relative = Path.GetRelativePath(root, fullPath).Replace('\\', '/');
        if (!relative.StartsWith("..", StringComparison.Ordinal)) Notice(relative);
    }

    /// <summary>
    /// Whether a change to <paramref name="relativePath"/> concerns the running <paramref name="scene"/>: its own
    /// file, a prefab among <paramref name="sceneFiles"/> (any prefab when those are not known, as after a failed
    /// compile that may be waiting for a new one), or any controller or material file. Editors' backup and swap
    /// files and other scenes do not.
    /// </summary>
    public static bool Concerns(string relativePath, string scene, IReadOnlyCollection<string>? sceneFiles)
    {
        if (relativePath == Everything) return true;
        if (!relativePath.EndsWith(".json", StringComparison.Ordinal)) return false;
        var name = relativePath[(relativePath.LastIndexOf('/') + 1)..];
        // Hidden files are editors' own (".3.json.swp" never ends in .json, but ".#3.json" and "._3.json" do).
        if (name.StartsWith('.') || name.StartsWith('#')) return false;
        if (relativePath == BuildList.ScenePath(scene)) return true;
        if (relativePath.StartsWith("prefabs/", StringComparison.Ordinal))
            return sceneFiles is null || sceneFiles.Contains(relativePath);
        return relativePath.StartsWith("animators/", StringComparison.Ordinal) || relativePath.StartsWith("Materials/", StringComparison.Ordinal);
    }

    public void Dispose() => _watcher?.Dispose();
}
