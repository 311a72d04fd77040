using System.Runtime.InteropServices;

namespace Railshot.Platform.Storage;

/// <summary>What a path names on disk, without following a symbolic link at its end.</summary>
public enum PathKind
{
    Missing,
    File,
    Directory,
    SymbolicLink,
    Device,
    Fifo,
    Socket,
    /// <summary>Something stands there but cannot be looked at (a component is not a folder, no permission, too long).</summary>
    Unreadable,
}
