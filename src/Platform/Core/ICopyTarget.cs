using System.Collections.Concurrent;
using System.Reflection;

namespace Railshot.Platform.Core;

/// <summary>A value that knows how to copy itself when its owner is copied (references remapped).</summary>
internal interface ICopyTarget
{
    object CopyWith(Func<object?, object?> remap);
}
