/*
 * Checks the geometry that filled images produce, by building the overlay and measuring its
 * triangles. Filled makes an image at a known place, Shape returns the vertices drawn for it, and
 * Area adds up what they cover. The image spans pixels 100 to 300 across and 300 to 500 up, with
 * its centre at X 200, and the expected numbers follow from that. Tests change the image's
 * properties and call Shape again to see the effect.
 */
using Railshot.Platform.Rendering;
using Railshot.Platform.UI;

namespace Railshot.Platform.Tests.UI;

public sealed class FillTests : UIFixture
{
    /// <summary>A 200 x 200 pixel image (400 canvas units) whose lower-left corner is at pixel (100, 300).</summary>
    private Image Filled(Image.FillMethod method, float amount, int origin = 0, bool clockwise = true)
    {
        var img = Widget("fill", CanvasObject, 400, 800, 400, 400).AddComponent<Image>();
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillAmount = amount;
        img.fillOrigin = origin;
        img.fillClockwise = clockwise;
        return img;
    }

    /// <summary>
    /// Reads only the first item drawn, so the image under test must be the first thing on the
    /// canvas. When nothing is drawn the result is an empty list, not an error.
    /// </summary>
    private List<OverlayVertex> Shape()
    {
        var list = new OverlayDrawList();
        UISystem.Of(Host.Engine).BuildOverlay(list, 540, 960);
        return list.Items.Count == 0 ? new List<OverlayVertex>() : list.Items[0].Vertices;
    }

    /// <summary>
    /// Takes each three vertices as a triangle and adds half the absolute cross product of two
    /// edges, so winding does not matter. Corners (0,0), (200,0) and (0,200) give 20000.
    /// Overlapping triangles count twice, which makes a doubled sweep show up as too much area.
    /// </summary>
    private static float Area(List<OverlayVertex> v)
    {
        float a = 0;
        for (int i = 0; i + 2 < v.Count; i += 3)
        {
            var p = v[i].Position;
            var q = v[i + 1].Position;
            var r = v[i + 2].Position;
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) * 0.5f;
        }
        return a;
    }

    [Fact]
    public void Bar_fills_cover_a_share_from_their_origin_with_matching_texture_coordinates()
    {
        var img = Filled(Image.FillMethod.Horizontal, 0.25f);
        var v = Shape();
        // A quarter of 200 pixels is 50, so the bar runs from 100 to 150. The texture is cut at
        // 0.25 as well, not squeezed into the bar.
        Assert.Equal((100f, 150f), (v.Min(p => p.Position.X), v.Max(p => p.Position.X)));
        Assert.Equal(0.25f, v.Max(p => p.UV.X), 4);

        img.fillOrigin = (int)Image.OriginHorizontal.Right;
        v = Shape();
        // From the right edge the same 50 pixels lie between 250 and 300.
        Assert.Equal((250f, 300f), (v.Min(p => p.Position.X), v.Max(p => p.Position.X)));

        img.fillMethod = Image.FillMethod.Vertical;
        img.fillOrigin = (int)Image.OriginVertical.Top;
        img.fillAmount = 0.5f;
        v = Shape();
        // Y grows upward, so the top half is 400 to 500 and its texture starts at 0.5.
        Assert.Equal((400f, 500f), (v.Min(p => p.Position.Y), v.Max(p => p.Position.Y)));
        Assert.Equal(0.5f, v.Min(p => p.UV.Y), 4);
    }

    /// <summary>
    /// Angle and area shares agree at these amounts because each is a whole number of 45 degree
    /// sectors, and a square's eight sectors are equal: 0.125 gives 5000 of 40000. At other angles
    /// they would differ.
    /// </summary>
    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    [InlineData(1f)]
    public void Radial_fill_sweeps_its_share_of_a_square(float amount)
    {
        Filled(Image.FillMethod.Radial360, amount);
        Assert.Equal(200f * 200f * amount, Area(Shape()), 0);
    }

    [Fact]
    public void Radial_fill_starts_at_the_bottom_and_runs_clockwise()
    {
        var img = Filled(Image.FillMethod.Radial360, 0.5f);
        // Clockwise from six o'clock for half a turn: the left half.
        Assert.True(Shape().All(p => p.Position.X <= 200.01f));
        img.fillClockwise = false;
        Assert.True(Shape().All(p => p.Position.X >= 199.99f));
        // Clockwise from twelve o'clock, the first half turn covers the right half. The 0.01 in
        // these limits allows for rounding at the centre line.
        img.fillOrigin = (int)Image.Origin360.Top;
        img.fillClockwise = true;
        Assert.True(Shape().All(p => p.Position.X >= 199.99f));
    }

    [Fact]
    public void Quarter_and_half_radial_fills_sweep_from_their_corner_or_edge()
    {
        // The sweep turns about the lower-left corner, and half of its quarter turn is 45 degrees,
        // which cuts the square along the diagonal into 20000 pixels on each side.
        var img = Filled(Image.FillMethod.Radial90, 0.5f, (int)Image.Origin90.BottomLeft);
        Assert.Equal(200f * 200f * 0.5f, Area(Shape()), 0);
        // Clockwise from straight up: the half above the diagonal.
        Assert.True(Shape().All(p => p.Position.Y - 300f >= p.Position.X - 100f - 0.01f));
        // The pivot is now the middle of the bottom edge. Half of the 180 degree sweep, clockwise
        // from the left, ends straight up and so covers the left half.
        img.fillMethod = Image.FillMethod.Radial180;
        img.fillOrigin = (int)Image.Origin180.Bottom;
        img.fillAmount = 0.5f;
        Assert.True(Shape().All(p => p.Position.X <= 200.01f));
    }

    [Fact]
    public void Fill_amount_clamps_and_an_empty_fill_draws_nothing()
    {
        var img = Filled(Image.FillMethod.Radial360, 1.6f);
        Assert.Equal(1f, img.fillAmount);
        // Values outside 0 to 1 are limited when set, so -2 reads back as 0, and a zero fill
        // leaves no vertices at all.
        img.fillAmount = -2f;
        Assert.Equal(0f, img.fillAmount);
        Assert.Empty(Shape());
    }
}
