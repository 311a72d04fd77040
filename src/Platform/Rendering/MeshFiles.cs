namespace Railshot.Platform.Rendering;

/// <summary>
/// Meshes kept as files in the content's assets folder: "pistol/slide" is the object "slide" of
/// content/assets/pistol.obj (see <see cref="ObjReader"/>), and "pistol" alone is the file's first object.
/// Each file is read once per engine; a broken one throws a <see cref="MeshFileException"/> naming the line.
/// </summary>
public static class MeshFiles
{
    internal const string Folder = "assets";
    internal const string Extension = ".obj";

    private sealed class Cache
    {
        public readonly Dictionary<string, ObjReader.Model?> Files = new(StringComparer.Ordinal);
    }

    // Parsed files by path and stamp, shared by every engine of the process (validate builds each scene in a
    // fresh one, and a run reads them while its window opens); each engine still gets meshes of its own, as
    // renderers and the outline write into them. A broken file's fault is kept and thrown to every reader.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string Path, long Stamp), Lazy<ObjReader.Model>> Parsed = new();

    /// <summary>
    /// Starts reading every mesh file of a content folder on a worker thread, so a run's window can open
    /// meanwhile; the engine's first look-up of a file then takes the parsed one (or waits for it).
    /// </summary>
    public static void Prefetch(string? contentDirectory)
    {
        if (contentDirectory is null) return;
        var files = FileNames(contentDirectory);
        if (files.Count == 0) return;
        ThreadPool.QueueUserWorkItem(_ =>
        {
            foreach (var file in files)
            {
                try
                {
                    Parse(contentDirectory, file);
                }
                catch (Exception ex) when (ex is MeshFileException or IOException or UnauthorizedAccessException)
                {
                    // Kept for the engine's own look-up, which reports it.
                }
            }
        });
    }

    private static ObjReader.Model? Parse(string contentDirectory, string file)
    {
        var info = new FileInfo(Path.Combine(contentDirectory, Folder, file + Extension));
        if (!info.Exists) return null;
        var key = (info.FullName, info.LastWriteTimeUtc.Ticks ^ (info.Length << 40));
        var lazy = Parsed.GetOrAdd(key, _ => new Lazy<ObjReader.Model>(
            () => ObjReader.Parse(File.ReadAllText(info.FullName), Label(contentDirectory, file), file)));
        return lazy.Value;
    }

    /// <summary>The mesh of that name, or null when no mesh file holds it.</summary>
    internal static Mesh? Get(Engine engine, string name)
    {
        int slash = name.IndexOf('/');
        var file = slash < 0 ? name : name[..slash];
        if (!IsFileName(file)) return null;
        var model = Model(engine, file);
        if (model is null) return null;
        return slash < 0 ? model.Objects[0].Mesh : model.Object(name[(slash + 1)..]);
    }

    /// <summary>The parsed file content/assets/<paramref name="file"/>.obj, or null when there is none.</summary>
    internal static ObjReader.Model? Model(Engine engine, string file)
    {
        var cache = engine.Service(static _ => new Cache());
        if (cache.Files.TryGetValue(file, out var known)) return known;
        var model = Parse(engine.ContentDirectory, file)?.Copy();
        cache.Files[file] = model;
        return model;
    }

    /// <summary>The names every mesh file offers ("pistol", "pistol/slide"...), skipping files that do not read.</summary>
    internal static IEnumerable<string> Names(Engine engine)
    {
        foreach (var file in FileNames(engine.ContentDirectory))
        {
            ObjReader.Model? model;
            try
            {
                model = Model(engine, file);
            }
            catch (MeshFileException)
            {
                continue;
            }
            if (model is null) continue;
            yield return file;
            foreach (var (n, _) in model.Objects) yield return $"{file}/{n}";
        }
    }

    /// <summary>
    /// Reads every mesh file of the content, so a broken one stops a run before it starts rather than when a
    /// level first uses it. Each fault is one line.
    /// </summary>
    public static IReadOnlyList<MeshFileException> LoadAll(Engine engine)
    {
        var faults = new List<MeshFileException>();
        foreach (var file in FileNames(engine.ContentDirectory))
        {
            try
            {
                Model(engine, file);
            }
            catch (MeshFileException fault)
            {
                faults.Add(fault);
            }
        }
        return faults;
    }

    private static List<string> FileNames(string contentDirectory)
    {
        var folder = Path.Combine(contentDirectory, Folder);
        if (!Directory.Exists(folder)) return new List<string>();
        return Directory.GetFiles(folder, "*" + Extension).Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal).ToList();
    }

    private static bool IsFileName(string file)
        => file.Length > 0 && file.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && file != "." && file != "..";

    /// <summary>How a mesh file is named in errors: its path under the content folder.</summary>
    private static string Label(string contentDirectory, string file)
    {
        var folder = Path.GetFileName(contentDirectory.TrimEnd('/', '\\'));
        return $"{(folder.Length == 0 ? "content" : folder)}/{Folder}/{file}{Extension}";
    }
}
