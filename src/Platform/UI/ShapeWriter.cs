using Railshot.Platform.Rendering;

namespace Railshot.Platform.UI;

/// <summary>Writes triangles in the element's layout space into an overlay item, converted to screen pixels.</summary>
internal readonly struct ShapeWriter
{
    private readonly OverlayItem _item;
    private readonly UILayout.Node _node;

    public ShapeWriter(OverlayItem item, in UILayout.Node node)
    {
        _item = item;
        _node = node;
    }

    private void V(Vector2 p, Vector2 uv) => _item.Vertices.Add(new OverlayVertex(_node.ToPixels(p), uv));

    public void Quad(Rect r, Rect uv)
    {
        var a = (new Vector2(r.xMin, r.yMin), new Vector2(uv.xMin, uv.yMin));
        var b = (new Vector2(r.xMax, r.yMin), new Vector2(uv.xMax, uv.yMin));
        var c = (new Vector2(r.xMax, r.yMax), new Vector2(uv.xMax, uv.yMax));
        var d = (new Vector2(r.xMin, r.yMax), new Vector2(uv.xMin, uv.yMax));
        V(a.Item1, a.Item2); V(b.Item1, b.Item2); V(c.Item1, c.Item2);
        V(a.Item1, a.Item2); V(c.Item1, c.Item2); V(d.Item1, d.Item2);
    }

    /// <summary>The part of <paramref name="r"/> swept from angle <paramref name="start"/> through <paramref name="sweep"/> radians around <paramref name="centre"/>.</summary>
    public void Sector(Rect r, Rect uv, Vector2 centre, float start, float sweep)
    {
        if (MathF.Abs(sweep) < 1e-6f) return;
        Span<float> angles = stackalloc float[8];
        int n = 0;
        angles[n++] = start;
        // Corners inside the sweep become polygon points so the edge follows the rectangle.
        Span<Vector2> corners = stackalloc Vector2[] { new(r.xMax, r.yMax), new(r.xMin, r.yMax), new(r.xMin, r.yMin), new(r.xMax, r.yMin) };
        Span<float> inside = stackalloc float[4];
        int m = 0;
        foreach (var k in corners)
        {
            var d = k - centre;
            if (d.LengthSquared() < 1e-8f) continue;
            float a = MathF.Atan2(d.Y, d.X);
            // Offset of the corner along the sweep direction, in [0, 2pi).
            float off = sweep > 0 ? Wrap(a - start) : Wrap(start - a);
            if (off > 1e-5f && off < MathF.Abs(sweep) - 1e-5f) inside[m++] = off;
        }
        var sorted = inside[..m];
        sorted.Sort();
        foreach (var off in sorted) angles[n++] = start + MathF.Sign(sweep) * off;
        angles[n++] = start + sweep;
        var cuv = ToUV(r, uv, centre);
        var prev = Edge(r, centre, angles[0]);
        for (int i = 1; i < n; i++)
        {
            var next = Edge(r, centre, angles[i]);
            V(centre, cuv);
            V(prev, ToUV(r, uv, prev));
            V(next, ToUV(r, uv, next));
            prev = next;
        }
    }

    private static float Wrap(float a)
    {
        const float Tau = MathF.PI * 2f;
        a %= Tau;
        return a < 0 ? a + Tau : a;
    }

    private static Vector2 ToUV(Rect r, Rect uv, Vector2 p)
        => new(uv.x + (p.X - r.x) / r.width * uv.width, uv.y + (p.Y - r.y) / r.height * uv.height);

    /// <summary>Where the ray from the centre at this angle leaves the rectangle.</summary>
    private static Vector2 Edge(Rect r, Vector2 c, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float t = float.MaxValue;
        if (d.X > 1e-6f) t = MathF.Min(t, (r.xMax - c.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, (r.xMin - c.X) / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (r.yMax - c.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, (r.yMin - c.Y) / d.Y);
        if (t == float.MaxValue || t < 0) t = 0;
        return c + d * t;
    }
}
