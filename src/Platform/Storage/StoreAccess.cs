namespace Railshot.Platform.Storage;

/// <summary>How far the store on disk can be used this run.</summary>
internal enum StoreAccess
{
    /// <summary>Read and written; a write that fails is kept (in memory and beside the file) and written again with the next one.</summary>
    ReadWrite,

    /// <summary>Values read from a file that cannot be written; changes wait in memory until it can be.</summary>
    ReadOnly,

    /// <summary>Nothing on disk is touched this run (locked by another program, a folder in the file's place...).</summary>
    MemoryOnly,
}

/// <summary>Waits and test faults of the store; the defaults are what the game uses.</summary>
internal sealed record StoreTuning
{
    public static readonly StoreTuning Default = new();

    /// <summary>
    /// How long opening the store, and its last write at exit, wait for another program's lock, in whole
    /// seconds (the driver's unit). Writes during play never wait.
    /// </summary>
    public int LockWaitSeconds { get; init; } = 1;

    /// <summary>How often a store opened read-only tries to open the file for writing again, when a change waits.</summary>
    public TimeSpan ReopenInterval { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>While this says so, every write fails as on a full disk (for a machine with no small one to fill).</summary>
    public Func<bool>? DiskFull { get; init; }

    /// <summary>While this says so, opening for writing fails as on a read-only file system (root ignores file modes).</summary>
    public Func<bool>? ReadOnlyDisk { get; init; }
}
