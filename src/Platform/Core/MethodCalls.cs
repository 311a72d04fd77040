using System.Collections.Concurrent;
using System.Reflection;

namespace Railshot.Platform.Core;

/// <summary>Calls methods by name, the way scene data and animation events name them.</summary>
public static class MethodCalls
{
    private static readonly ConcurrentDictionary<(Type, string, bool), MethodInfo?> Cache = new();

    /// <summary>
    /// Calls <paramref name="method"/> on the target (a component), or on every behaviour of the target
    /// (a game object) that has it. An argument is passed when the method takes one. False if none had it.
    /// A method that returns a routine has it started on the component it was called on.
    /// </summary>
    public static bool Call(EngineObject target, string method, object? argument = null)
    {
        if (target is GameObject go)
        {
            bool any = false;
            foreach (var c in go.Components.ToArray())
                if (c is not Transform && !c.IsDestroyed) any |= CallOn(c, method, argument);
            return any;
        }
        return CallOn(target, method, argument);
    }

    private static bool CallOn(EngineObject target, string method, object? argument)
    {
        var type = target.GetType();
        var withArg = argument is not null;
        var m = Cache.GetOrAdd((type, method, withArg), static k => Find(k.Item1, k.Item2, k.Item3))
                ?? (withArg ? Cache.GetOrAdd((type, method, false), static k => Find(k.Item1, k.Item2, false)) : null);
        if (m is null) return false;
        var engine = Engine.Current;
        try
        {
            var ps = m.GetParameters();
            var result = m.Invoke(target, ps.Length == 0 ? null : new[] { ConvertArg(argument, ps[0].ParameterType) });
            // A named call to a timed routine runs it, hosted by the component it was called on.
            if (result is System.Collections.IEnumerator routine && target is Behaviour host) host.StartCoroutine(routine);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            engine.ReportException(target as Behaviour, method, ex.InnerException);
        }
        return true;
    }

    private static object? ConvertArg(object? arg, Type to)
    {
        if (arg is null) return to.IsValueType ? Activator.CreateInstance(to) : null;
        if (to.IsInstanceOfType(arg)) return arg;
        if (to.IsEnum) return Enum.ToObject(to, Convert.ToInt32(arg, System.Globalization.CultureInfo.InvariantCulture));
        return Convert.ChangeType(arg, to, System.Globalization.CultureInfo.InvariantCulture);
    }

    private static MethodInfo? Find(Type type, string name, bool oneArg)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var m in type.GetMethods(flags))
        {
            if (m.Name != name || m.IsGenericMethodDefinition) continue;
            int n = m.GetParameters().Length;
            if (oneArg ? n == 1 : n == 0) return m;
        }
        return null;
    }
}
