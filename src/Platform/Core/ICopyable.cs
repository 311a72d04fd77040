using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Railshot.Platform.Core;

/// <summary>Lets an engine component copy state that does not live in plain fields.</summary>
internal interface ICopyable
{
    void CopyTo(Component target, Func<object?, object?> remap);
}
