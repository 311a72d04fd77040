/*
 * Packs small textures into a PictureShelves and checks the rectangles it hands back, its refusals
 * and the texels it copies. TryPlace decides where a texture goes and whether its texels must be
 * copied again; CopyPadded writes them with their border into a byte buffer. The calls within a
 * test build on one another, so their order matters.
 */
using Railshot.Platform.Rendering;

namespace Railshot.Platform.Tests.Rendering;

/// <summary>The shelves both picture sheets pack into: where pictures land, when the sheet is full, the border and repainting.</summary>
public sealed class PictureShelvesTests
{
    [Fact]
    public void Pictures_fill_a_shelf_then_open_the_next_above_its_tallest_and_stop_when_none_fits()
    {
        var s = new PictureShelves(32, 1);
        Assert.True(s.TryPlace(new Texture2D(10, 4), out var a, out bool copyA));
        Assert.True(s.TryPlace(new Texture2D(10, 6), out var b, out _));
        // 12 + 12 + 12 passes 32: a new shelf over the tallest so far (6 + 2).
        Assert.True(s.TryPlace(new Texture2D(10, 3), out var c, out _));
        Assert.True(copyA);
        Assert.Equal((1, 1, 10, 4), a);
        // A picture takes its width plus a border on both sides: the first cell is 10 + 2 = 12
        // wide, so the second picture starts at 12 + 1 = 13.
        Assert.Equal((13, 1, 10, 6), b);
        Assert.Equal((1, 9, 10, 3), c);
        Assert.False(s.TryPlace(new Texture2D(10, 30), out _, out _));
        Assert.True(s.Full);
        // A 2 x 2 picture would still fit beside the last one; it is refused because one failed
        // placement closes the sheet.
        Assert.False(s.TryPlace(new Texture2D(2, 2), out _, out _));
    }

    [Fact]
    public void A_picture_is_copied_when_new_or_repainted_and_leaves_the_sheet_on_its_fourth_repaint()
    {
        var s = new PictureShelves(64, 2, x: 5, y: 7, shelfHeight: 3);
        var t = new Texture2D(4, 4);
        Assert.True(s.TryPlace(t, out var at, out bool copy));
        Assert.True(copy);
        Assert.Equal((7, 9, 4, 4), at);
        Assert.True(s.TryPlace(t, out _, out copy));
        Assert.False(copy);
        for (int i = 0; i < 3; i++)
        {
            t.Apply();
            Assert.True(s.TryPlace(t, out _, out copy));
            Assert.True(copy);
        }
        t.Apply();
        Assert.False(s.TryPlace(t, out _, out _));
        // The refusal lasts: one more repaint does not bring the texture back.
        t.Apply();
        Assert.False(s.TryPlace(t, out _, out _));
    }

    [Fact]
    public void The_border_repeats_the_pictures_edge()
    {
        var s = new PictureShelves(16, 1);
        var t = new Texture2D(2, 2);
        t.SetPixel(0, 0, new Color(1, 0, 0, 1));
        t.SetPixel(1, 0, new Color(0, 1, 0, 1));
        t.SetPixel(0, 1, new Color(0, 0, 1, 1));
        t.SetPixel(1, 1, new Color(1, 1, 1, 1));
        // Six texels a side hold the 2 x 2 picture, its border of one, and one more ring that must
        // stay zero.
        var dst = new byte[6 * 6 * 4];
        s.CopyPadded(t, dst, 6, 1, 1);
        byte R(int x, int y) => dst[(y * 6 + x) * 4];
        byte G(int x, int y) => dst[(y * 6 + x) * 4 + 1];
        byte B(int x, int y) => dst[(y * 6 + x) * 4 + 2];
        // The picture sits at (2, 2); its corners spread one texel out, and outside the border stays untouched.
        Assert.Equal((255, 0), (R(2, 2), B(2, 2)));
        Assert.Equal((0, 255), (R(2, 3), B(2, 3)));
        Assert.Equal(255, R(1, 1));
        Assert.Equal(255, G(4, 1));
        Assert.Equal(255, R(4, 4));
        // Red and green both full tell the white corner from the red and the green one.
        Assert.Equal(255, G(4, 4));
        Assert.Equal(0, B(1, 1));
        Assert.Equal(0, dst[3]);
        Assert.Equal(0, dst[(5 * 6 + 5) * 4 + 3]);
    }
}
