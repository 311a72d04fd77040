/*
 * Paints sprites from formulas and keeps them for reuse. Get looks in the engine's cache and on a
 * miss hands the lower-cased name to Make, which picks a painter and runs it through Shape or
 * Sliced, or goes to Praise for a badge. Painters turn a point into a colour: they build distances
 * that are negative inside a shape, Fill makes coverage of them, and Over stacks the layers back
 * to front. The Min of two distances joins shapes, Max intersects them, and adding a constant
 * shrinks one.
 */
namespace Railshot.Platform.Rendering;

/// <summary>
/// The pictures the game shows, painted in code at first use: coins, stars, a lock, a chest, arrows,
/// praise badges ("praise_great" shows GREAT!), level-path stops and plain shapes for buttons and particles.
/// </summary>
public static class SpriteFactory
{
    /// <summary>
    /// Neither Get nor Make reads this list, so a new picture needs a case in Make as well as an
    /// entry here.
    /// </summary>
    internal static readonly string[] Names =
    {
        "white", "circle", "soft_circle", "ring", "rounded", "rounded_outline", "coin", "star", "star_empty",
        "lock", "chest", "arrow_left", "arrow_right", "path_stop", "path_stop_lit", "check", "cross", "play",
        "hand", "heart", "praise_nice", "praise_great", "praise_awesome", "praise_perfect", "praise_headshot",
        "headshot", "threat",
    };

    private sealed class Cache
    {
        /// <summary>
        /// Ignoring case lets "Coin" and "coin" share one sprite; otherwise each spelling would
        /// paint its own texture.
        /// </summary>
        public readonly Dictionary<string, Sprite> Sprites = new(StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>The engine's sprite of that name, painted on first use; null for an unknown name. Any "praise_WORD" works.</summary>
    public static Sprite? Get(string name)
    {
        var cache = Engine.Current.Service(static _ => new Cache());
        if (cache.Sprites.TryGetValue(name, out var s)) return s;
        // Make matches lower case only. The invariant culture keeps a Turkish locale from turning
        // "I" into a dotless letter that no case matches.
        s = Make(name.ToLowerInvariant());
        // A miss isn't stored, so an unknown name goes through Make again on each request, but
        // paints nothing.
        if (s is null) return null;
        // The first request's spelling sticks: after Get("Coin"), Get("coin") returns a sprite
        // named "Coin".
        s.name = name;
        s.texture.name = name;
        cache.Sprites[name] = s;
        return s;
    }

    /// <summary>
    /// Paints a new sprite on each call, without the cache; expects a lower-case name and returns
    /// null for one it doesn't know.
    /// </summary>
    internal static Sprite? Make(string name)
    {
        // The prefix is 7 characters, so "praise_great" passes on "great"; a bare "praise_" falls
        // to the switch and gives null.
        if (name.StartsWith("praise_", StringComparison.Ordinal) && name.Length > 7) return Praise(name[7..]);
        // Outlines take the absolute distance to an edge less half the line's width: "ring" covers
        // radii 0.8 ± 0.14, so 0.66 to 0.94.
        return name switch
        {
            "white" => Plain(4, (_, _, _) => Color.white),
            "circle" => Shape(64, (x, y, px) => Fill(Color.white, Circle(x, y, 0.96f), px)),
            "soft_circle" => Shape(64, (x, y, _) => new Color(1, 1, 1, MathF.Pow(MathUtil.Clamp01(1f - MathF.Sqrt(x * x + y * y)), 1.6f))),
            "ring" => Shape(64, (x, y, px) => Fill(Color.white, MathF.Abs(Circle(x, y, 0.8f)) - 0.14f, px)),
            "rounded" => Sliced(64, 24, (x, y, px) => Fill(Color.white, RoundBox(x, y, 0.96f, 0.96f, 0.7f), px)),
            "rounded_outline" => Sliced(64, 24, (x, y, px) => Fill(Color.white, MathF.Abs(RoundBox(x, y, 0.9f, 0.9f, 0.64f)) - 0.07f, px)),
            "coin" => Shape(128, Coin),
            "star" => Shape(128, (x, y, px) => Star(x, y, px, new Color(1f, 0.83f, 0.18f), new Color(0.93f, 0.55f, 0.08f))),
            "star_empty" => Shape(128, (x, y, px) => Star(x, y, px, new Color(0.55f, 0.58f, 0.64f, 0.85f), new Color(0.36f, 0.38f, 0.44f))),
            "lock" => Shape(128, Lock),
            "chest" => Shape(128, Chest),
            "arrow_left" => Shape(96, (x, y, px) => Arrow(-x, y, px)),
            "arrow_right" => Shape(96, Arrow),
            "path_stop" => Shape(96, (x, y, px) => Over(Fill(Color.white, Circle(x, y, 0.95f), px), Fill(new Color(0.6f, 0.64f, 0.7f), Circle(x, y, 0.75f), px))),
            "path_stop_lit" => Shape(96, (x, y, px) => Over(Fill(Color.white, Circle(x, y, 0.95f), px), Fill(new Color(1f, 0.72f, 0.15f), Circle(x, y, 0.75f), px))),
            "check" => Shape(96, (x, y, px) => Fill(Color.white, MathF.Min(Segment(x, y, -0.6f, 0f, -0.15f, -0.45f), Segment(x, y, -0.15f, -0.45f, 0.65f, 0.5f)) - 0.14f, px)),
            "cross" => Shape(96, (x, y, px) => Fill(Color.white, MathF.Min(Segment(x, y, -0.55f, -0.55f, 0.55f, 0.55f), Segment(x, y, -0.55f, 0.55f, 0.55f, -0.55f)) - 0.14f, px)),
            "play" => Shape(96, (x, y, px) => Fill(Color.white, Polygon(x, y, PlayTriangle) - 0.08f, px)),
            "heart" => Shape(96, Heart),
            "hand" => Shape(96, Hand),
            "headshot" => Shape(128, Headshot),
            "threat" => Shape(96, (x, y, px) => Fill(new Color(1f, 0.22f, 0.22f), Polygon(x, y, ThreatTriangle) - 0.06f, px)),
            _ => null,
        };
    }

    // ---- painting -------------------------------------------------------------------------------

    private delegate Color Painter(float x, float y, float pixel);

    private static Sprite Plain(int size, Painter paint) => Shape(size, paint);

    /// <summary>Paints a square picture; the painter sees coordinates in -1..1 (y up) and the size of a pixel.</summary>
    private static Sprite Shape(int size, Painter paint)
    {
        var tex = Paint(size, paint);
        // At the default 100 pixels per unit, a 128-pixel picture has bounds of 1.28 units a side.
        return new Sprite(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f));
    }

    /// <summary>
    /// The border must hold the whole corner, or stretching would distort the curve. Both callers
    /// start their arcs at 0.26 from the centre, which is 0.74 × 32 = 23.68 pixels in from the
    /// edge, just within the border of 24.
    /// </summary>
    private static Sprite Sliced(int size, int border, Painter paint)
    {
        var tex = Paint(size, paint);
        return new Sprite(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f, new Vector4(border, border, border, border));
    }

    private static Texture2D Paint(int size, Painter paint)
    {
        var tex = new Texture2D(size, size);
        // The picture spans 2 units, so at size 64 a pixel is 0.03125 wide.
        float px = 2f / size;
        for (int j = 0; j < size; j++)
            for (int i = 0; i < size; i++)
            {
                // Sampling at pixel centres keeps the picture symmetric: at size 64, x runs from
                // -0.984 to 0.984.
                float x = -1f + (i + 0.5f) * px, y = -1f + (j + 0.5f) * px;
                var c = paint(x, y, px);
                // Store premultiplied-friendly colour: transparent pixels keep the shape's hue for clean edges.
                tex.SetPixel(i, j, c);
            }
        return tex;
    }

    /// <summary>Colour with coverage from a signed distance (negative inside), anti-aliased over a pixel.</summary>
    private static Color Fill(Color c, float d, float px) => c.WithAlpha(c.a * MathUtil.Clamp01(0.5f - d / px));

    /// <summary><paramref name="top"/> over <paramref name="under"/>.</summary>
    private static Color Over(Color under, Color top)
    {
        float a = top.a + under.a * (1 - top.a);
        // With both layers clear, the division below would be 0 / 0; this keeps the top's hue at
        // zero alpha.
        if (a <= 1e-6f) return new Color(top.r, top.g, top.b, 0);
        // The share of the lower layer that shows through. Colours aren't premultiplied, hence the
        // division by a: two layers of alpha 0.5 give a = 0.75 and k = 0.25, so the top weighs 2/3
        // and the lower 1/3.
        float k = under.a * (1 - top.a);
        return new Color((top.r * top.a + under.r * k) / a, (top.g * top.a + under.g * k) / a, (top.b * top.a + under.b * k) / a, a);
    }

    private static float Circle(float x, float y, float r) => MathF.Sqrt(x * x + y * y) - r;

    /// <summary>
    /// Signed distance to a box centred on the origin; hw and hh are half-sizes with the rounding
    /// included, so r mustn't exceed either.
    /// </summary>
    private static float RoundBox(float x, float y, float hw, float hh, float r)
    {
        // Measures from a box smaller by r on each side; taking r off at the end grows it back
        // with round corners.
        float qx = MathF.Abs(x) - hw + r, qy = MathF.Abs(y) - hh + r;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    /// <summary>
    /// Distance to a line segment, never negative; callers subtract half a stroke's width to get a
    /// shape. The two ends must differ, as the squared length is a divisor.
    /// </summary>
    private static float Segment(float x, float y, float ax, float ay, float bx, float by)
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        // Clamping measures points beyond an end to that end, which gives strokes round caps.
        float h = MathUtil.Clamp01((px * dx + py * dy) / (dx * dx + dy * dy));
        float ex = px - dx * h, ey = py - dy * h;
        return MathF.Sqrt(ex * ex + ey * ey);
    }

    /// <summary>Signed distance to a closed polygon (negative inside).</summary>
    private static float Polygon(float x, float y, Vector2[] pts)
    {
        float d = float.MaxValue;
        bool inside = false;
        // j trails i and starts at the last point, so the closing edge is included.
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[j];
            var b = pts[i];
            d = MathF.Min(d, Segment(x, y, a.X, a.Y, b.X, b.Y));
            // Each edge crossed by a ray towards +x flips the state. The strict comparisons count
            // a shared corner once and skip level edges, so the divisor is never zero.
            if ((b.Y > y) != (a.Y > y) && x < (a.X - b.X) * (y - b.Y) / (a.Y - b.Y) + b.X) inside = !inside;
        }
        return inside ? -d : d;
    }

    private static readonly Vector2[] StarPoints = MakeStar(0.95f, 0.42f);

    private static readonly Vector2[] PlayTriangle = { new(-0.45f, -0.65f), new(0.7f, 0f), new(-0.45f, 0.65f) };

    /// <summary>
    /// Ten points, 36 degrees apart from the top, alternate between the outer and inner radius.
    /// </summary>
    private static Vector2[] MakeStar(float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int k = 0; k < 10; k++)
        {
            float a = MathF.PI / 2 + k * MathF.PI / 5;
            float r = k % 2 == 0 ? outer : inner;
            // The shift down evens the margins: the tip lands at 0.89 and the feet near -0.83, not
            // 0.95 and -0.77.
            pts[k] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r - 0.06f);
        }
        return pts;
    }

    private static Color Star(float x, float y, float px, Color fill, Color rim)
    {
        float d = Polygon(x, y, StarPoints);
        var c = Fill(rim, d, px);
        var inner = Fill(fill, d + 0.1f, px);
        var shine = Fill(new Color(1, 1, 1, 0.35f), Circle(x + 0.12f, y - 0.25f, 0.28f), px);
        // Scaling by the inner layer's alpha keeps the highlight off the rim and outside the star.
        return Over(Over(c, inner), shine.WithAlpha(shine.a * inner.a));
    }

    private static Color Coin(float x, float y, float px)
    {
        var rim = Fill(new Color(0.85f, 0.52f, 0.08f), Circle(x, y, 0.95f), px);
        var face = Fill(new Color(1f, 0.8f, 0.2f), Circle(x, y, 0.78f), px);
        var mark = Fill(new Color(0.93f, 0.6f, 0.1f), RoundBox(x, y, 0.14f, 0.45f, 0.1f), px);
        var shine = Fill(new Color(1, 1, 0.85f, 0.5f), MathF.Abs(Circle(x, y, 0.62f)) - 0.04f, px);
        // Keeps only the upper-left quarter of the shine ring.
        if (x > 0 || y < 0) shine.a = 0;
        return Over(Over(Over(rim, face), mark), shine);
    }

    private static Color Lock(float x, float y, float px)
    {
        // An arc above y = 0.05 and two straight legs below it; the last term ends the legs. The
        // body reaches up to y = 0.2 and is drawn later, so it hides the join.
        var shackle = Fill(new Color(0.7f, 0.72f, 0.78f), y > 0.05f ? MathF.Abs(Circle(x, y - 0.15f, 0.42f)) - 0.11f : MathF.Min(MathF.Abs(x - 0.42f), MathF.Abs(x + 0.42f)) - 0.11f + MathF.Max(0, -0.05f - y), px);
        var body = Fill(new Color(0.98f, 0.72f, 0.2f), RoundBox(x, y + 0.35f, 0.72f, 0.55f, 0.15f), px);
        var hole = Fill(new Color(0.45f, 0.28f, 0.08f), MathF.Min(Circle(x, y + 0.25f, 0.13f), RoundBox(x, y + 0.5f, 0.06f, 0.18f, 0.05f)), px);
        return Over(Over(shackle, body), hole);
    }

    private static Color Chest(float x, float y, float px)
    {
        var wood = new Color(0.62f, 0.36f, 0.16f);
        var dark = new Color(0.4f, 0.22f, 0.1f);
        var gold = new Color(1f, 0.78f, 0.2f);
        var box = Fill(dark, RoundBox(x, y + 0.2f, 0.9f, 0.55f, 0.1f), px);
        var boxIn = Fill(wood, RoundBox(x, y + 0.2f, 0.8f, 0.45f, 0.06f), px);
        var lid = Fill(dark, RoundBox(x, y - 0.55f, 0.9f, 0.3f, 0.25f), px);
        var lidIn = Fill(wood.WithAlpha(1f) * new Color(1.12f, 1.12f, 1.12f), RoundBox(x, y - 0.55f, 0.8f, 0.22f, 0.2f), px);
        var band = Fill(gold, RoundBox(x, y + 0.1f, 0.9f, 0.06f, 0.02f), px);
        var clasp = Fill(gold, RoundBox(x, y + 0.05f, 0.16f, 0.2f, 0.05f), px);
        // Order matters: the lid starts at y = 0.25 and covers the box's top edge at 0.35, leaving
        // no gap.
        return Over(Over(Over(Over(Over(box, boxIn), lid), lidIn), band), clasp);
    }

    /// <summary>
    /// Two strokes meeting at (0.35, 0) point right; "arrow_left" passes -x to mirror them.
    /// </summary>
    private static Color Arrow(float x, float y, float px)
    {
        float d = MathF.Min(Segment(x, y, -0.25f, 0.6f, 0.35f, 0f), Segment(x, y, 0.35f, 0f, -0.25f, -0.6f)) - 0.17f;
        return Fill(Color.white, d, px);
    }

    private static readonly Vector2[] ThreatTriangle = { new(-0.7f, 0.6f), new(0.7f, 0.6f), new(0f, -0.65f) };

    /// <summary>A head in a gun sight: the head-shot counter's icon.</summary>
    private static Color Headshot(float x, float y, float px)
    {
        var c = Fill(new Color(1f, 0.8f, 0.62f), Circle(x, y + 0.05f, 0.5f), px);
        // Max keeps the hair to the part of the circle above y = 0.2; its radius is 0.02 larger,
        // to cover the head's edge.
        c = Over(c, Fill(new Color(0.35f, 0.22f, 0.12f), MathF.Max(Circle(x, y + 0.05f, 0.52f), 0.2f - y), px));
        var red = new Color(1f, 0.25f, 0.25f);
        c = Over(c, Fill(red, MathF.Abs(Circle(x, y, 0.72f)) - 0.07f, px));
        float cross = MathF.Min(
            MathF.Min(Segment(x, y, -0.95f, 0f, -0.35f, 0f), Segment(x, y, 0.35f, 0f, 0.95f, 0f)),
            MathF.Min(Segment(x, y, 0f, -0.95f, 0f, -0.35f), Segment(x, y, 0f, 0.35f, 0f, 0.95f)));
        return Over(c, Fill(red, cross - 0.06f, px));
    }

    private static Color Heart(float x, float y, float px)
    {
        float d = MathF.Min(Circle(x - 0.38f, y - 0.25f, 0.42f), Circle(x + 0.38f, y - 0.25f, 0.42f));
        // The triangle fills the space below the two lobes and forms the tip.
        d = MathF.Min(d, Polygon(x, y, new[] { new Vector2(-0.78f, 0.12f), new Vector2(0.78f, 0.12f), new Vector2(0f, -0.8f) }));
        return Fill(new Color(0.95f, 0.25f, 0.3f), d, px);
    }

    private static Color Hand(float x, float y, float px)
    {
        float finger = RoundBox(x + 0.15f, y - 0.35f, 0.14f, 0.5f, 0.14f);
        float palm = RoundBox(x, y + 0.35f, 0.42f, 0.38f, 0.2f);
        // Joining before outlining gives one edge around both parts. Shrunk by 0.07, finger and
        // palm still overlap by 0.04, so no dark line crosses the joint.
        float d = MathF.Min(finger, palm);
        var edge = Fill(new Color(0.25f, 0.2f, 0.2f), d, px);
        var skin = Fill(Color.white, d + 0.07f, px);
        return Over(edge, skin);
    }

    private static Sprite Praise(string word)
    {
        const int w = 256, h = 96;
        var tex = new Texture2D(w, h);
        var top = new Color(1f, 0.55f, 0.2f);
        var bottom = new Color(0.95f, 0.25f, 0.45f);
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
            {
                float x = (i + 0.5f) / w * 2f - 1f, y = (j + 0.5f) / h * 2f - 1f;
                // Units are half-heights on both axes once x is corrected, so one pixel size
                // smooths edges evenly.
                float px = 2f / h;
                // A ribbon: a rounded bar with notched ends, in aspect-corrected units.
                float ax = x * (w / (float)h);
                // The picture is 2.67 half-heights from centre to side, which leaves a clear
                // margin of about 0.2 all round.
                float d = RoundBox(ax, y, 2.45f, 0.8f, 0.35f);
                var border = Fill(Color.white, d, px);
                var inner = Fill(Color.Lerp(bottom, top, (y + 1f) * 0.5f), d + 0.12f, px);
                tex.SetPixel(i, j, Over(border, inner));
            }
        // The word isn't painted into the texture but travels as the sprite's label: "great"
        // becomes "GREAT!".
        var label = word.Length == 0 ? "" : char.ToUpperInvariant(word[0]) + word[1..].ToUpperInvariant() + "!";
        return new Sprite(tex, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f)) { label = label };
    }
}
