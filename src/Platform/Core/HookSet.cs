/*
 * Works out by reflection which Behaviour hooks a type overrides and keeps the answer as bit
 * flags, so the reflection cost is not paid on each lookup. For is the entry point; on a cache
 * miss Compute asks Overrides about one hook after another and ORs the bits together. Lifecycle
 * reads such flags to choose the frame lists a behaviour joins.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Railshot.Platform.Core;

/// <summary>Which hooks a behaviour type overrides, worked out once per type.</summary>
[Flags]
internal enum HookSet
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Start = 8,
    CollisionEnter = 16,
    TriggerEnter = 32,
    ParticleCollision = 64,
    CollisionExit = 128,
    TriggerExit = 256,
}

internal static class HookSetExtensions
{
    private static readonly ConcurrentDictionary<Type, HookSet> Cache = new();

    public static HookSet For(Type type) => Cache.GetOrAdd(type, Compute);

    private static HookSet Compute(Type type)
    {
        var set = HookSet.None;
        if (Overrides(type, nameof(Behaviour.Update))) set |= HookSet.Update;
        if (Overrides(type, nameof(Behaviour.FixedUpdate))) set |= HookSet.FixedUpdate;
        if (Overrides(type, nameof(Behaviour.LateUpdate))) set |= HookSet.LateUpdate;
        if (Overrides(type, nameof(Behaviour.Start))) set |= HookSet.Start;
        if (Overrides(type, nameof(Behaviour.OnCollisionEnter))) set |= HookSet.CollisionEnter;
        if (Overrides(type, nameof(Behaviour.OnCollisionExit))) set |= HookSet.CollisionExit;
        if (Overrides(type, nameof(Behaviour.OnTriggerEnter))) set |= HookSet.TriggerEnter;
        if (Overrides(type, nameof(Behaviour.OnTriggerExit))) set |= HookSet.TriggerExit;
        if (Overrides(type, nameof(Behaviour.OnParticleCollision))) set |= HookSet.ParticleCollision;
        return set;
    }

    private static bool Overrides(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // GetBaseDefinition leads back to where the virtual method was first declared, so an
        // unrelated overload or a "new" method with the same name is not counted, while an
        // override inherited from a class in between is.
        foreach (var m in type.GetMethods(flags))
            if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour))
                return true;
        return false;
    }
}
