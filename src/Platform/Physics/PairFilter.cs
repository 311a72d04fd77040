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
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
        var ca = a.Collider;
        var cb = b.Collider;
        if (!ca.Solid || !cb.Solid) return false;
        return (Ignored[ca.Layer] & (1u << cb.Layer)) == 0;
    }
}
