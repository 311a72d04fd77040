/*
 * Turns obstacles into blocking quads grown by the agent's radius, and slightly larger corners
 * into waypoints. When the straight line is blocked, Dijkstra's search runs over the start, the
 * goal and those waypoints, testing sight lines with Clear as it goes. The result replaces the
 * contents of the caller's list, leaves out the start and always ends at the goal, even when no
 * route exists. Scratch buffers are kept per thread between calls.
 */
namespace Railshot.Platform.Navigation;

/// <summary>
/// Shortest ground path around box footprints: a straight line when nothing is in the way, else the
/// best route over the grown boxes' corners (a visibility graph; levels hold a handful of boxes).
/// </summary>
internal static class PathPlanner
{
    /// <summary>
    /// Inside counts the boundary, so waypoints must sit just off the blocking quads: with radius
    /// 0.5 and a box half-width of 1, quads reach 1.5 and waypoints 1.55.
    /// </summary>
    private const float CornerSlack = 0.05f;

    [ThreadStatic] private static List<Vector2>? _quads;
    [ThreadStatic] private static List<Vector2>? _nodes;
    [ThreadStatic] private static float[]? _dist;
    [ThreadStatic] private static int[]? _prev;
    [ThreadStatic] private static bool[]? _done;

    /// <summary>Fills <paramref name="corners"/> with the points to walk through, ending at <paramref name="to"/>.</summary>
    public static void Plan(IReadOnlyList<NavMeshObstacle> obstacles, float radius, Vector2 from, Vector2 to, List<Vector2> corners)
    {
        corners.Clear();
        if (obstacles.Count == 0)
        {
            corners.Add(to);
            return;
        }
        var quads = _quads ??= new List<Vector2>();
        quads.Clear();
        Span<Vector2> q = stackalloc Vector2[4];
        foreach (var o in obstacles)
        {
            o.Corners(radius, q);
            // A box the agent or its goal stands in cannot be walked around: leave it out.
            if (Inside(q, from) || Inside(q, to)) continue;
            for (int k = 0; k < 4; k++) quads.Add(q[k]);
        }
        int boxes = quads.Count / 4;
        if (boxes == 0 || Clear(quads, from, to))
        {
            corners.Add(to);
            return;
        }

        var nodes = _nodes ??= new List<Vector2>();
        nodes.Clear();
        // Index 0 is the start and index 1 the goal; the search and the walk back rely on both.
        nodes.Add(from);
        nodes.Add(to);
        foreach (var o in obstacles)
        {
            o.Corners(radius + CornerSlack, q);
            for (int k = 0; k < 4; k++)
                if (!InsideAny(quads, q[k])) nodes.Add(q[k]);
        }

        int n = nodes.Count;
        // The three arrays grow together, so checking one is enough; entries past n are stale and
        // not read.
        if (_dist is null || _dist.Length < n)
        {
            _dist = new float[n * 2];
            _prev = new int[n * 2];
            _done = new bool[n * 2];
        }
        var dist = _dist;
        var prev = _prev!;
        var done = _done!;
        for (int i = 0; i < n; i++)
        {
            dist[i] = float.PositiveInfinity;
            prev[i] = -1;
            done[i] = false;
        }
        dist[0] = 0f;
        while (true)
        {
            int u = -1;
            for (int i = 0; i < n; i++)
                if (!done[i] && (u < 0 || dist[i] < dist[u])) u = i;
            // Ends once the goal has its final distance, or when no remaining node can be reached.
            if (u < 0 || float.IsPositiveInfinity(dist[u]) || u == 1) break;
            done[u] = true;
            for (int v = 0; v < n; v++)
            {
                if (done[v] || v == u) continue;
                float alt = dist[u] + Vector2.Distance(nodes[u], nodes[v]);
                // The cheap length test comes first, so Clear runs only for a link that would
                // shorten the route.
                if (alt >= dist[v] || !Clear(quads, nodes[u], nodes[v])) continue;
                dist[v] = alt;
                prev[v] = u;
            }
        }
        // With no route found, the agent is sent straight at the goal through the boxes.
        if (prev[1] < 0)
        {
            corners.Add(to);
            return;
        }
        // Follows prev back from the goal and stops before the start: prev[1] = 4 and prev[4] = 0
        // give goal, node 4, which is then reversed.
        for (int v = 1; v > 0; v = prev[v]) corners.Add(nodes[v]);
        corners.Reverse();
    }

    private static bool InsideAny(List<Vector2> quads, Vector2 p)
    {
        for (int i = 0; i < quads.Count; i += 4)
            if (Inside(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(quads).Slice(i, 4), p)) return true;
        return false;
    }

    /// <summary>
    /// Needs counter-clockwise corners, as NavMeshObstacle.Corners writes them; a point on an edge
    /// counts as inside.
    /// </summary>
    private static bool Inside(ReadOnlySpan<Vector2> quad, Vector2 p)
    {
        for (int k = 0; k < 4; k++)
        {
            var a = quad[k];
            var b = quad[(k + 1) & 3];
            if (Cross(b - a, p - a) < 0f) return false;
        }
        return true;
    }

    private static bool Clear(List<Vector2> quads, Vector2 a, Vector2 b)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(quads);
        for (int i = 0; i < span.Length; i += 4)
        {
            var quad = span.Slice(i, 4);
            // Catches a segment that lies within a quad or along its diagonal, which properly
            // crosses no edge.
            if (Inside(quad, (a + b) * 0.5f)) return false;
            for (int k = 0; k < 4; k++)
                if (Crosses(a, b, quad[k], quad[(k + 1) & 3])) return false;
        }
        return true;
    }

    // Proper crossing only: touching a corner or running along an edge does not block.
    private static bool Crosses(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float d1 = Cross(d - c, a - c), d2 = Cross(d - c, b - c);
        float d3 = Cross(b - a, c - a), d4 = Cross(b - a, d - a);
        const float e = 1e-6f;
        return (d1 > e && d2 < -e || d1 < -e && d2 > e) && (d3 > e && d4 < -e || d3 < -e && d4 > e);
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
