/*
 * Draws an interface image by turning its settings into textured triangles each time Emit is
 * called. Emit settles texture and colour, fits the rectangle to the sprite's proportions if
 * asked, then opens one overlay item and wraps it in a ShapeWriter that converts layout units to
 * screen pixels. The image type then picks one path: a single quad, nine patches, or a partial
 * fill whose radial form takes its centre and angles from RadialSetup. Rectangle and texture
 * coordinates are always cut together, and a sprite's label is added last.
 */
using Railshot.Platform.Rendering;

namespace Railshot.Platform.UI;

/// <summary>
/// A sprite, a plain colour, or a material's texture (a camera's picture) in the interface. Filled images
/// show <see cref="fillAmount"/> of themselves: a bar (horizontal, vertical) or a clock sweep (radial).
/// </summary>
public sealed class Image : Graphic
{
    public enum Type
    {
        Simple,
        /// <summary>Nine-sliced: the sprite's borders keep their size, the middle stretches.</summary>
        Sliced,
        Tiled,
        Filled,
    }

    public enum FillMethod
    {
        Horizontal,
        Vertical,
        Radial90,
        Radial180,
        Radial360,
    }

    /// <summary>Where horizontal fills start.</summary>
    internal enum OriginHorizontal { Left, Right }

    internal enum OriginVertical { Bottom, Top }

    public enum Origin360 { Bottom, Right, Top, Left }

    /// <summary>
    /// The numbering differs from Origin360: 1 is Left here but Right there. Since fillOrigin is a
    /// bare number, it must be chosen from the enum that matches fillMethod, and reordering members
    /// changes which edge a stored number selects.
    /// </summary>
    internal enum Origin180 { Bottom, Left, Top, Right }

    internal enum Origin90 { BottomLeft, TopLeft, TopRight, BottomRight }

    public Sprite? sprite;

    public Type type = Type.Simple;

    /// <summary>The same as <see cref="type"/>; scene files use this name ("type" names the component there).</summary>
    public Type imageType
    {
        get => type;
        set => type = value;
    }

    public FillMethod fillMethod = FillMethod.Radial360;

    /// <summary>0..1.</summary>
    [SceneValue] private float _fillAmount = 1f;

    /// <summary>An origin of the fill method's enum, as a number.</summary>
    public int fillOrigin;

    /// <summary>
    /// Read by the radial fills only; bars take their direction from fillOrigin alone.
    /// </summary>
    public bool fillClockwise = true;

    /// <summary>Keeps the sprite's proportions inside the rectangle.</summary>
    public bool preserveAspect;

    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = MathUtil.Clamp01(value);
    }

    public Sprite? overrideSprite
    {
        get => sprite;
        // Writes the sprite field itself, so the previous sprite is not kept and assigning null
        // clears it.
        set => sprite = value;
    }

    /// <summary>
    /// The sprite's texture wins over the material's. With neither the result is null, which UVRect
    /// answers with the full unit square.
    /// </summary>
    public Texture? mainTexture => sprite?.texture ?? material?.mainTexture;

    internal override void Emit(OverlayDrawList list, in UILayout.Node node, Color tint)
    {
        var tex = mainTexture;
        var c = color * tint;
        if (sprite is null && material is not null) c *= material.color;
        // Fully transparent images stop here, before an item is added, so their label is not drawn
        // either.
        if (c.a <= 0f) return;
        var rect = node.Rect;
        var uv = UVRect(tex);
        // The height checks keep the two divisions below from dividing by zero. A 200 x 100 sprite
        // (want = 2) in a 300 x 100 rectangle (have = 3) becomes 200 wide and moves right by 50 to
        // stay centred.
        if (preserveAspect && sprite is not null && sprite.rect.height > 0 && rect.height > 0)
        {
            float want = sprite.rect.width / sprite.rect.height;
            float have = rect.width / rect.height;
            if (have > want)
            {
                float w = rect.height * want;
                rect = new Rect(rect.x + (rect.width - w) * 0.5f, rect.y, w, rect.height);
            }
            else
            {
                float h = rect.width / want;
                rect = new Rect(rect.x, rect.y + (rect.height - h) * 0.5f, rect.width, h);
            }
        }
        var item = list.AddShape(tex, c);
        var shape = new ShapeWriter(item, node);
        switch (type)
        {
            case Type.Filled:
                EmitFilled(ref shape, rect, uv);
                break;
            // Without a sprite or any border there is nothing to slice, so the default quad is
            // drawn.
            case Type.Sliced when sprite is not null && sprite.border != Vector4.Zero:
                EmitSliced(ref shape, rect, uv, sprite);
                break;
            default:
                shape.Quad(rect, uv);
                break;
        }
        if (sprite?.label is { Length: > 0 } label)
        {
            // The label shares only the image's final alpha, so it fades along but keeps its own
            // hue. It is placed in the node's full bounds, not the rectangle narrowed by
            // preserveAspect.
            SceneRenderer.AddLabel(list, label, node.PixelBounds(), sprite.labelColor * new Color(1, 1, 1, c.a));
        }
    }

    private Rect UVRect(Texture? tex)
    {
        if (sprite is null || tex is null) return new Rect(0, 0, 1, 1);
        var r = sprite.rect;
        // Converts the sprite's pixels to fractions of its texture: x = 64 and width = 32 in a
        // texture 256 wide give 0.25 and 0.125.
        return new Rect(r.x / tex.width, r.y / tex.height, r.width / tex.width, r.height / tex.height);
    }

    private void EmitFilled(ref ShapeWriter shape, Rect rect, Rect uv)
    {
        float f = _fillAmount;
        if (f <= 0f) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                // The quad and its texture coordinates are cropped alike, so the picture is
                // uncovered rather than squeezed. With width 200, fill 0.25 and a right origin,
                // the part is the last 50 units and its u starts three quarters across. Any origin
                // other than Right fills from the left.
                var part = fillOrigin == (int)OriginHorizontal.Right
                    ? new Rect(rect.xMax - rect.width * f, rect.y, rect.width * f, rect.height)
                    : new Rect(rect.x, rect.y, rect.width * f, rect.height);
                shape.Quad(part, SubUV(rect, uv, part));
                return;
            }
            case FillMethod.Vertical:
            {
                var part = fillOrigin == (int)OriginVertical.Top
                    ? new Rect(rect.x, rect.yMax - rect.height * f, rect.width, rect.height * f)
                    : new Rect(rect.x, rect.y, rect.width, rect.height * f);
                shape.Quad(part, SubUV(rect, uv, part));
                return;
            }
        }
        // Only radial methods get this far; a full one is the whole rectangle, so no sector is
        // needed.
        if (f >= 1f)
        {
            shape.Quad(rect, uv);
            return;
        }
        var (centre, start, total) = RadialSetup(rect);
        float sweep = total * f;
        // Clockwise on screen is a falling angle with y up.
        float dir = fillClockwise ? -1f : 1f;
        // For Radial360 from Bottom at 0.25 clockwise, start is -90 degrees and the sweep -90,
        // ending at -180: the lower-left quarter.
        shape.Sector(rect, uv, centre, start, dir * sweep);
    }

    /// <summary>Centre, starting angle (radians, counter-clockwise from +x) and full sweep of a radial fill.</summary>
    private (Vector2 Centre, float Start, float Total) RadialSetup(Rect r)
    {
        const float Deg = MathF.PI / 180f;
        float cx = r.x + r.width * 0.5f, cy = r.y + r.height * 0.5f;
        switch (fillMethod)
        {
            case FillMethod.Radial90:
            {
                // The centre is a corner, and cwStart is the edge of the quarter where a clockwise
                // sweep begins. From BottomLeft the rectangle spans 0 to 90 degrees, so clockwise
                // starts at 90 and counter-clockwise at 0. The mask keeps any number within the
                // four origins.
                var (centre, cwStart) = (Origin90)(fillOrigin & 3) switch
                {
                    Origin90.BottomLeft => (new Vector2(r.xMin, r.yMin), 90f),
                    Origin90.TopLeft => (new Vector2(r.xMin, r.yMax), 0f),
                    Origin90.TopRight => (new Vector2(r.xMax, r.yMax), -90f),
                    _ => (new Vector2(r.xMax, r.yMin), 180f),
                };
                // Counter-clockwise sweeps the same quarter from its other edge.
                return (centre, (fillClockwise ? cwStart : cwStart - 90f) * Deg, 90f * Deg);
            }
            case FillMethod.Radial180:
            {
                // Here the centre is the middle of an edge and the rectangle spans a half turn:
                // from Bottom, clockwise starts at 180 degrees and counter-clockwise at 0.
                var (centre, cwStart) = (Origin180)(fillOrigin & 3) switch
                {
                    Origin180.Bottom => (new Vector2(cx, r.yMin), 180f),
                    Origin180.Left => (new Vector2(r.xMin, cy), 90f),
                    Origin180.Top => (new Vector2(cx, r.yMax), 0f),
                    _ => (new Vector2(r.xMax, cy), -90f),
                };
                return (centre, (fillClockwise ? cwStart : cwStart - 180f) * Deg, 180f * Deg);
            }
            default:
            {
                // A full turn ends where it began, so both directions share one start and only the
                // sign given by EmitFilled differs.
                float start = (Origin360)(fillOrigin & 3) switch
                {
                    Origin360.Bottom => -90f,
                    Origin360.Right => 0f,
                    Origin360.Top => 90f,
                    _ => 180f,
                };
                return (new Vector2(cx, cy), start * Deg, 360f * Deg);
            }
        }
    }

    private static Rect SubUV(Rect rect, Rect uv, Rect part)
    {
        float u0 = uv.x + (part.x - rect.x) / rect.width * uv.width;
        float v0 = uv.y + (part.y - rect.y) / rect.height * uv.height;
        return new Rect(u0, v0, part.width / rect.width * uv.width, part.height / rect.height * uv.height);
    }

    private static void EmitSliced(ref ShapeWriter shape, Rect rect, Rect uv, Sprite s)
    {
        var b = s.border; // left, bottom, right, top, in sprite pixels = canvas units
        float l = b.X, bo = b.Y, ri = b.Z, to = b.W;
        // Borders shrink together when the rectangle is smaller than they are.
        float kx = l + ri > rect.width && l + ri > 0 ? rect.width / (l + ri) : 1f;
        // Borders of 30 and 30 in a height of 40 give 40 / 60, so each becomes 20 and the middle
        // row has no height left.
        float ky = bo + to > rect.height && bo + to > 0 ? rect.height / (bo + to) : 1f;
        Span<float> xs = stackalloc float[] { rect.xMin, rect.xMin + l * kx, rect.xMax - ri * kx, rect.xMax };
        Span<float> ys = stackalloc float[] { rect.yMin, rect.yMin + bo * ky, rect.yMax - to * ky, rect.yMax };
        float tw = s.rect.width, th = s.rect.height;
        // Texture cuts use the unshrunk borders, so a squeezed border shows its whole art at a
        // smaller size. Dividing by the sprite's size, not the texture's, is right because uv
        // already spans just the sprite.
        Span<float> us = stackalloc float[] { uv.xMin, uv.xMin + uv.width * l / tw, uv.xMax - uv.width * ri / tw, uv.xMax };
        Span<float> vs = stackalloc float[] { uv.yMin, uv.yMin + uv.height * bo / th, uv.yMax - uv.height * to / th, uv.yMax };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                // Drops patches with no area, such as a side without a border or a middle squeezed
                // away.
                if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0) continue;
                shape.Quad(Rect.MinMax(xs[i], ys[j], xs[i + 1], ys[j + 1]), Rect.MinMax(us[i], vs[j], us[i + 1], vs[j + 1]));
            }
    }
}
