using Jitter2.Collision;

namespace Railshot.Platform.Physics;

/// <summary>
/// Keeps triggers, bodies that detect no collisions and layers told to ignore each other out of the
/// contact solver; trigger overlaps are found by queries after each step instead. May run on worker
/// threads: reads only.
/// </summary>
internal sealed class PairFilter : IBroadPhaseFilter
{
    /// <summary>Bit b of entry a set: layers a and b pass through each other.</summary>
    public readonly uint[] Ignored = new uint[32];

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (ColliderOf(proxyA) is not { } ca || ColliderOf(proxyB) is not { } cb) return true;
        if (!ca.Solid || !cb.Solid) return false;
        return (Ignored[ca.Layer] & (1u << cb.Layer)) == 0;
    }

    // Jitter asks for every close pair in every step: the sealed proxy types are tested one by one, each test a
    // single compare, before the slower interface test.
    private static Collider? ColliderOf(IDynamicTreeProxy proxy) => proxy switch
    {
        SphereProxy s => s.Collider,
        BoxProxy b => b.Collider,
        CapsuleProxy c => c.Collider,
        OffsetProxy o => o.Collider,
        _ => (proxy as IColliderShape)?.Collider,
    };
}
