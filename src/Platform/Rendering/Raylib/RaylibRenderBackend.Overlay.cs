/*
 * Draws camera-facing quads and lines into the current view, and the interface over the finished
 * frame, through rlgl's vertex batch. DrawBillboards and DrawLines take the camera from _view, so
 * they belong between BeginView and EndView, while DrawOverlay runs from Present and works in
 * window pixels. State changes apply when the batch is drawn, not when vertices are queued, so the
 * methods flush before and after changing state. DrawOverlay first copies pictures into the atlas,
 * then draws the items in list order, handing text to DrawText.
 */
using RL = Raylib_cs;

namespace Railshot.Platform.Rendering.Raylib;

internal sealed unsafe partial class RaylibRenderBackend
{
    /// <summary>
    /// The items are blended in the order given, with no sorting here; they test depth but leave it
    /// unwritten, so one soft quad does not cut into another.
    /// </summary>
    public void DrawBillboards(ReadOnlySpan<Billboard> items)
    {
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableDepthMask();
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
        var right = _view.CameraRight;
        var up = _view.CameraUp;
        RL.Rlgl.Begin(RL.DrawMode.Quads);
        RL.Rlgl.SetTexture(_softTexture);
        foreach (ref readonly var b in items)
        {
            // Checked before a quad's first vertex, so a flush for lack of room cannot split the
            // quad.
            RL.Rlgl.CheckRenderBatchLimit(4);
            float h = b.Size * 0.5f;
            var r = right;
            var u = up;
            if (b.Rotation != 0f)
            {
                // Turns both axes in the view plane: at 90 degrees r becomes up and u becomes
                // minus right, an anticlockwise turn on screen.
                float a = b.Rotation * MathUtil.Deg2Rad, c = MathF.Cos(a), s = MathF.Sin(a);
                r = right * c + up * s;
                u = up * c - right * s;
            }
            r *= h;
            u *= h;
            RL.Rlgl.Color4ub(ToByte(b.Color.r), ToByte(b.Color.g), ToByte(b.Color.b), ToByte(b.Color.a));
            Corner(b.Position - r - u, 0, 0);
            Corner(b.Position + r - u, 1, 0);
            Corner(b.Position + r + u, 1, 1);
            Corner(b.Position - r + u, 0, 1);
        }
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);
        // The quads must be drawn while depth writes and culling are still off.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The texture coordinate goes first because rlgl stores the current one with the vertex when
    /// the vertex is added.
    /// </summary>
    private static void Corner(Vector3 p, float u, float v)
    {
        RL.Rlgl.TexCoord2f(u, v);
        RL.Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void DrawLines(ReadOnlySpan<LineSegment> lines)
    {
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableDepthMask();
        RL.Rlgl.DisableBackfaceCulling();
        // Halos add light; cores are painted over them.
        RL.Rlgl.SetBlendMode(RL.BlendMode.Additive);
        Ribbons(lines, glow: true);
        // Draws the halos while blending is still additive, before the cores are queued.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
        Ribbons(lines, glow: false);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Makes one flat quad a segment, turned about its own axis to face the camera; it runs once
    /// for halos and once for cores.
    /// </summary>
    private void Ribbons(ReadOnlySpan<LineSegment> lines, bool glow)
    {
        RL.Rlgl.Begin(RL.DrawMode.Quads);
        RL.Rlgl.SetTexture(_softTexture);
        foreach (ref readonly var l in lines)
        {
            if (glow && l.Glow <= 0f) continue;
            var dir = l.To - l.From;
            // A segment shorter than about 0.00001 units has no usable direction for the cross
            // product.
            if (dir.LengthSquared() < 1e-10f) continue;
            var toCam = _view.CameraPosition - (l.From + l.To) * 0.5f;
            // Perpendicular to both the line and the sight line to its midpoint; both ends share
            // it, so the ribbon keeps one width.
            var side = MathUtil.Normalized(Vector3.Cross(dir, toCam));
            // With Width 0.1 and Glow 2, the halo reaches 0.15 to each side and the core 0.08.
            float half = l.Width * 0.5f * (glow ? 1f + l.Glow : 1.6f);
            side *= half;
            var c = l.Color;
            float a = glow ? c.a * 0.45f : c.a;
            RL.Rlgl.CheckRenderBatchLimit(4);
            RL.Rlgl.Color4ub(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(a));
            // Across the ribbon the soft texture fades the edges; along it stays at the centre row.
            Corner(l.From - side, 0f, 0.5f);
            Corner(l.From + side, 1f, 0.5f);
            Corner(l.To + side, 1f, 0.5f);
            Corner(l.To - side, 0f, 0.5f);
        }
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);
    }

    private void DrawOverlay(OverlayDrawList list)
    {
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.DisableDepthTest();
        RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
        float h = _frameHeight;
        // Pictures new to the atlas go in before anything is drawn from it.
        foreach (var item in list.Items)
            if (!item.IsText && item.Texture is Texture2D t2) _atlas.TryPlace(t2, out _);
        // Must follow the uploads above and precede the draws below, so the smaller sizes include
        // the new pictures.
        _atlas.Settle();
        uint atlas = _atlas.Texture.Id;
        foreach (var item in list.Items)
        {
            if (item.IsText)
            {
                DrawText(item);
                continue;
            }
            var verts = item.Vertices;
            if (verts.Count < 3) continue;
            // Three source vertices become four: six vertices reserve room for eight.
            RL.Rlgl.CheckRenderBatchLimit(verts.Count / 3 * 4);
            // Every triangle goes out as a quad with its last corner twice: mixing Raylib's triangle
            // and quad modes in one batch garbles what follows.
            // From the atlas: a plain shape samples its white block, a small picture its own corner of it.
            Vector4 place = default;
            bool white = item.Texture is null;
            bool atlased = white || (item.Texture is Texture2D tex && _atlas.TryPlace(tex, out place));
            RL.Rlgl.Begin(RL.DrawMode.Quads);
            RL.Rlgl.SetTexture(atlased ? atlas : _gpu.TextureId(item.Texture));
            var c = item.Color;
            RL.Rlgl.Color4ub(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
            var wuv = _atlas.WhiteUv;
            for (int i = 0; i + 2 < verts.Count; i += 3)
            {
                for (int k = 0; k < 4; k++)
                {
                    // k runs 0, 1, 2, 3 but the index stops at 2, so the quad's second half has no
                    // area.
                    var v = verts[i + Math.Min(k, 2)];
                    // For a place of (0.5, 0.25, 0.1, 0.1), UV (1, 0.5) lands on (0.6, 0.3).
                    // Clamping keeps atlas samples off the neighbours; a picture with its own
                    // texture keeps its raw UV.
                    if (white) RL.Rlgl.TexCoord2f(wuv.X, wuv.Y);
                    else if (atlased) RL.Rlgl.TexCoord2f(place.X + Math.Clamp(v.UV.X, 0f, 1f) * place.Z, place.Y + Math.Clamp(v.UV.Y, 0f, 1f) * place.W);
                    else RL.Rlgl.TexCoord2f(v.UV.X, v.UV.Y);
                    // Items measure y from the bottom, the window from the top.
                    RL.Rlgl.Vertex2f(v.Position.X, h - v.Position.Y);
                }
            }
            RL.Rlgl.End();
            RL.Rlgl.SetTexture(0);
        }
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Scratch list refilled by each DrawText call, kept to save allocating one per text.
    /// </summary>
    private readonly List<string> _lines = new();

    /// <summary>
    /// Breaks the text into lines first, because vertical alignment needs their count, then places
    /// each line by its own measured width.
    /// </summary>
    private void DrawText(OverlayItem item)
    {
        var font = Fonts.For(item.Bold);
        float size = MathF.Max(1f, item.FontSize);
        float spacing = size * 0.02f;
        var r = item.Rect;
        _lines.Clear();
        foreach (var para in item.Text.Split('\n'))
        {
            if (!item.Wrap || r.width <= 0)
            {
                _lines.Add(para);
                continue;
            }
            var line = "";
            foreach (var word in para.Split(' '))
            {
                var tryLine = line.Length == 0 ? word : line + " " + word;
                // The length test lets a word wider than the rectangle stand alone and overflow,
                // with no empty line before it.
                if (line.Length > 0 && RL.Raylib.MeasureTextEx(font, tryLine, size, spacing).X > r.width)
                {
                    _lines.Add(line);
                    line = word;
                }
                else
                {
                    line = tryLine;
                }
            }
            // Adds the remainder; an empty paragraph gives an empty line, so blank lines keep
            // their height.
            _lines.Add(line);
        }
        float lineH = size * 1.12f;
        float total = lineH * _lines.Count;
        float top = _frameHeight - r.yMax; // Raylib draws from the top-left
        // The value counts across rows of three: 5 is row 1, column 2, the middle right.
        int a = (int)item.Alignment;
        int row = a / 3, col = a % 3;
        float y = row switch
        {
            0 => top,
            1 => top + (r.height - total) * 0.5f,
            _ => top + r.height - total,
        };
        var colour = ToRl(item.Color);
        var outline = ToRl(item.OutlineColor);
        foreach (var line in _lines)
        {
            float w = RL.Raylib.MeasureTextEx(font, line, size, spacing).X;
            float x = col switch
            {
                0 => r.x,
                1 => r.x + (r.width - w) * 0.5f,
                _ => r.xMax - w,
            };
            // Text sits a little high in its line box; centre the glyphs.
            var pos = new Vector2(MathF.Round(x), MathF.Round(y + (lineH - size) * 0.5f));
            if (item.OutlineWidth > 0.1f && item.OutlineColor.a > 0f)
            {
                float o = item.OutlineWidth;
                // Eight copies at 45 degree steps surround the text, which is then drawn over
                // them.
                for (int k = 0; k < 8; k++)
                {
                    float ang = k * MathF.PI / 4f;
                    RL.Raylib.DrawTextEx(font, line, pos + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * o, size, spacing, outline);
                }
            }
            RL.Raylib.DrawTextEx(font, line, pos, size, spacing, colour);
            y += lineH;
        }
    }
}
