using System.Collections.Concurrent;
using System.Reflection;

namespace Railshot.Platform.Core;

/// <summary>A call set up in scene data: a target object or component and a method name, with an optional argument.</summary>
[Serializable]
internal sealed class PersistentCall
{
    public EngineObject? target;
    public string method = "";
    public object? argument;
}
