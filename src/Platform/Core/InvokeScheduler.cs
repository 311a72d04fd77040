/*
 * Keeps a list of timed calls and fires the due ones by reflection each time RunDue is called. Add
 * resolves the method name once per type and stores an entry stamped with its due time on the
 * engine clock. Cancel only flags entries; RunDue skips flagged ones and sweeps them out at its
 * end.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Railshot.Platform.Core;

/// <summary>Delayed and repeating calls of a behaviour's parameterless methods, by name, in scaled time.</summary>
internal sealed class InvokeScheduler
{
    private sealed class Entry
    {
        public required Behaviour Target;
        public required string Name;
        public required MethodInfo? Method;
        public float Due;
        public float Repeat;
        public bool Cancelled;
    }

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();
    private readonly Engine _engine;
    private readonly List<Entry> _entries = new();

    public InvokeScheduler(Engine engine) => _engine = engine;

    public void Add(Behaviour target, string name, float delay, float repeat)
    {
        var method = MethodCache.GetOrAdd((target.GetType(), name), static k => Find(k.Item1, k.Item2));
        if (method is null)
        {
            Log.Info($"Trying to Invoke method: {target.GetType().Name}.{name} couldn't be called.");
            return;
        }
        _entries.Add(new Entry { Target = target, Name = name, Method = method, Due = _engine.Clock.FrameTime + MathF.Max(0f, delay), Repeat = repeat });
    }

    private static MethodInfo? Find(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            // DeclaredOnly with a walk up the base types also finds private methods of a base
            // class, which a lookup on the derived type alone would not return. The most derived
            // match wins.
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null) return m;
        }
        return null;
    }

    public void Cancel(Behaviour target, string? name)
    {
        // Flagging instead of removing keeps the indexes steady when a method called by RunDue
        // cancels something.
        foreach (var e in _entries)
            if (ReferenceEquals(e.Target, target) && (name is null || e.Name == name)) e.Cancelled = true;
    }

    public bool IsInvoking(Behaviour target, string? name)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && ReferenceEquals(e.Target, target) && (name is null || e.Name == name)) return true;
        return false;
    }

    public void RunDue()
    {
        if (_entries.Count == 0) return;
        float now = _engine.Clock.FrameTime;
        // The count is taken before any call, so entries added by the called methods wait for the
        // next pass.
        int count = _entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled) continue;
            if (e.Target.IsDestroyed) { e.Cancelled = true; continue; }
            if (e.Due > now + 1e-6f) continue;
            // A repeating call that is far behind fires once per frame and catches up gradually.
            if (e.Repeat > 0f) e.Due += e.Repeat;
            else e.Cancelled = true;
            // The entry has already been moved on, so a one-shot that falls due on an inactive
            // object is dropped, while a repeating one keeps its rhythm and skips this turn.
            if (!e.Target.gameObject.activeInHierarchy) continue;
            try
            {
                e.Method!.Invoke(e.Target, null);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                _engine.ReportException(e.Target, e.Name, ex.InnerException);
            }
        }
        _entries.RemoveAll(static e => e.Cancelled);
    }
}
