/*
 * Answers ray and sphere queries from Jitter's dynamic tree. Input is checked first, then Flush
 * runs before the tree is read. Raycast lets the tree keep the nearest accepted hit, while
 * RaycastAll gathers hits through a filter that turns each one down. OverlapSphere takes
 * candidates from a box and tests each shape exactly. The queries share scratch fields, so two
 * must not run at the same time.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using static Railshot.Platform.Physics.JitterMath;

namespace Railshot.Platform.Physics;

/// <summary>Ray and overlap queries against the world as of the last step (plus colliders added since).</summary>
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.RayCastFilterPost _rayCollect;
    /// <summary>
    /// Stands in for an argument the filter delegate cannot take, so it must be set before each
    /// cast.
    /// </summary>
    private bool _rayTriggers;
    private readonly List<DynamicTree.RayCastResult> _rayHits = new();

    /// <summary>
    /// Goes by BuiltTrigger, the state the shape was built with, and skips colliders that no longer
    /// take part though their shape is still in the tree.
    /// </summary>
    private bool RayPreFilter(IDynamicTreeProxy proxy)
        => proxy is IColliderShape s && (_rayTriggers || !s.Collider.BuiltTrigger) && s.Collider.Effective;

    // A ray that starts inside a shape does not hit that shape.
    private static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0f || result.Normal.LengthSquared() > 0f;

    /// <summary>
    /// Returning false makes the tree discard the hit, so no found hit shortens the ray and the
    /// search goes on to the shapes behind it.
    /// </summary>
    private bool RayCollectFilter(DynamicTree.RayCastResult result)
    {
        if (RayPostFilter(result)) _rayHits.Add(result);
        return false;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool includeTriggers = false)
    {
        hit = default;
        if (!Ray(origin, direction, maxDistance, out var dir)) return false;
        Flush();
        _rayTriggers = includeTriggers;
        var tree = _world.DynamicTree;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(ToJ(origin), ToJ(dir), _rayPre, _rayPost, out var proxy, out var normal, out float lambda)
            : tree.RayCast(ToJ(origin), ToJ(dir), maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape shape) return false;
        // Since dir has length one, lambda is the distance itself: from the origin along (0, 0,
        // 5), a lambda of 3 gives the point (0, 0, 3).
        hit = new RaycastHit(shape.Collider, origin + dir * lambda, ToN(normal), lambda);
        return true;
    }

    /// <summary>Every collider along the ray, nearest first.</summary>
    internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, bool includeTriggers = false)
    {
        if (!Ray(origin, direction, maxDistance, out var dir)) return [];
        Flush();
        _rayTriggers = includeTriggers;
        _rayHits.Clear();
        var tree = _world.DynamicTree;
        if (float.IsPositiveInfinity(maxDistance)) tree.RayCast(ToJ(origin), ToJ(dir), _rayPre, _rayCollect, out _, out _, out _);
        else tree.RayCast(ToJ(origin), ToJ(dir), maxDistance, _rayPre, _rayCollect, out _, out _, out _);
        var hits = new RaycastHit[_rayHits.Count];
        for (int i = 0; i < hits.Length; i++)
        {
            var r = _rayHits[i];
            hits[i] = new RaycastHit(((IColliderShape)r.Entity!).Collider, origin + dir * r.Lambda, ToN(r.Normal), r.Lambda);
        }
        _rayHits.Clear();
        // The tree reports hits in its own order. Array.Sort is not stable, so hits at equal
        // distance come in no promised order.
        Array.Sort(hits, static (x, y) => x.distance.CompareTo(y.distance));
        return hits;
    }

    /// <summary>
    /// Checks a ray and gives its direction length one: (0, 3, 4) becomes (0, 0.6, 0.8). False
    /// means there is nothing to cast.
    /// </summary>
    private bool Ray(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 dir)
    {
        dir = default;
        if (_disposed) return false;
        float len = direction.Length();
        // The negated comparisons also refuse NaN, which fails every comparison. A NaN or infinite
        // coordinate makes the origin's sum non-finite. A maxDistance of zero or infinity is
        // allowed.
        if (!(len > 1e-12f) || !float.IsFinite(len) || !float.IsFinite(origin.X + origin.Y + origin.Z) || !(maxDistance >= 0f)) return false;
        dir = direction / len;
        return true;
    }

    /// <summary>Colliders touching a sphere, in tree order. Triggers count unless told otherwise.</summary>
    internal Collider[] OverlapSphere(Vector3 center, float radius, bool includeTriggers = true)
    {
        var found = new List<Collider>();
        OverlapSphere(center, radius, found, includeTriggers);
        return found.ToArray();
    }

    /// <summary>Adds the colliders touching a sphere to <paramref name="results"/> (which is not cleared).</summary>
    internal int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = true)
    {
        // Radius zero is accepted and tests a single point; a negative or NaN radius adds nothing.
        if (_disposed || !(radius >= 0f) || !float.IsFinite(center.X + center.Y + center.Z)) return 0;
        Flush();
        var c = ToJ(center);
        var r = new JVector(radius, radius, radius);
        // The box only narrows the search: for radius 1 its corners lie about 1.73 from the
        // centre, so shapes there may miss the sphere.
        var box = new JBoundingBox(c - r, c + r);
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, box);
        var sphere = new SupportPrimitives.Sphere(radius);
        var identity = JQuaternion.Identity;
        int added = 0;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not RigidBodyShape shape || shape is not IColliderShape cs) continue;
            var col = cs.Collider;
            if (!col.Effective || (col.BuiltTrigger && !includeTriggers)) continue;
            var body = shape.RigidBody;
            var pos = body.Position;
            var rot = body.Orientation;
            // The body's pose is enough even for a shape set off its body, because its proxy holds
            // that placement. Rotations are passed before positions.
            if (!NarrowPhase.Overlap(sphere, shape, identity, rot, c, pos)) continue;
            results.Add(col);
            added++;
        }
        // Emptied again so the list does not hold on to shapes between queries.
        _candidates.Clear();
        return added;
    }
}
