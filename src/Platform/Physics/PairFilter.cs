using Jitter2.Collision;

namespace Railshot.Platform.Physics;

/// <summary>
/// Keeps triggers and bodies that detect no collisions out of the contact solver altogether;
/// trigger overlaps are found by queries after each step instead. May run on worker threads: reads only.
/// </summary>
internal sealed class PairFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is IColliderShape a && !a.Collider.Solid) return false;
        if (proxyB is IColliderShape b && !b.Collider.Solid) return false;
        return true;
    }
}
