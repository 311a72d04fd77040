using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Railshot.Platform.Core;

/// <summary>Marks a private field as a setting: copied by Instantiate and settable from scene files.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneValueAttribute : Attribute;
