namespace Railshot.Platform.Rendering;

/// <summary>
/// Where small pictures sit in one square sheet: packed shelf by shelf, each with a border of its own edge
/// repeated (so filtering at its edge sees only itself). A picture painted anew again and again leaves the
/// sheet for good: copying it in each time costs more than the call it saves.
/// </summary>
internal sealed class PictureShelves
{
    private sealed class Slot
    {
        public int X, Y, W, H, Version, Changes;
        public bool Out;
    }

    private readonly Dictionary<Texture2D, Slot> _slots = new(ReferenceEqualityComparer.Instance);
    private int _shelfX, _shelfY, _shelfH;

    /// <summary>Texels along each side of the sheet.</summary>
    public int Size { get; }

    /// <summary>The border around every picture, in texels.</summary>
    public int Pad { get; }

    /// <summary>A picture found no room; none is placed after it.</summary>
    public bool Full { get; private set; }

    /// <summary>A sheet whose first shelf starts at (<paramref name="x"/>, <paramref name="y"/>), already <paramref name="shelfHeight"/> tall.</summary>
    public PictureShelves(int size, int pad, int x = 0, int y = 0, int shelfHeight = 0)
    {
        Size = size;
        Pad = pad;
        _shelfX = x;
        _shelfY = y;
        _shelfH = shelfHeight;
    }

    /// <summary>
    /// Where <paramref name="tex"/> sits (its corner inside the border and its size in texels); false when it
    /// stays on its own. <paramref name="copy"/> says its pixels must go in now: new, or painted anew since.
    /// </summary>
    public bool TryPlace(Texture2D tex, out (int X, int Y, int W, int H) at, out bool copy)
    {
        at = default;
        copy = false;
        if (!_slots.TryGetValue(tex, out var slot))
        {
            if (Full || !Reserve(tex.width, tex.height, out int x, out int y)) return false;
            slot = new Slot { X = x, Y = y, W = tex.width, H = tex.height, Version = -1 };
            _slots[tex] = slot;
        }
        if (slot.Out) return false;
        if (slot.Version != tex.Version)
        {
            if (slot.Version != -1 && ++slot.Changes > 3)
            {
                slot.Out = true;
                return false;
            }
            slot.Version = tex.Version;
            copy = true;
        }
        at = (slot.X, slot.Y, slot.W, slot.H);
        return true;
    }

    /// <summary>A place as u, v, width and height in 0..1 of the sheet.</summary>
    public Vector4 Uv((int X, int Y, int W, int H) at)
        => new((float)at.X / Size, (float)at.Y / Size, (float)at.W / Size, (float)at.H / Size);

    /// <summary>
    /// Copies <paramref name="tex"/>'s pixels with its border into <paramref name="dst"/> (rows of
    /// <paramref name="stride"/> texels, four bytes each), the border's corner at (<paramref name="x"/>, <paramref name="y"/>).
    /// </summary>
    public void CopyPadded(Texture2D tex, byte[] dst, int stride, int x, int y)
    {
        var src = tex.Pixels;
        int w = tex.width, h = tex.height;
        for (int j = 0; j < h + 2 * Pad; j++)
        {
            int sy = Math.Clamp(j - Pad, 0, h - 1);
            for (int i = 0; i < w + 2 * Pad; i++)
            {
                int sx = Math.Clamp(i - Pad, 0, w - 1);
                int s = (sy * w + sx) * 4, d = ((y + j) * stride + x + i) * 4;
                dst[d] = src[s];
                dst[d + 1] = src[s + 1];
                dst[d + 2] = src[s + 2];
                dst[d + 3] = src[s + 3];
            }
        }
    }

    private bool Reserve(int w, int h, out int x, out int y)
    {
        int cw = w + 2 * Pad, ch = h + 2 * Pad;
        if (_shelfX + cw > Size)
        {
            _shelfY += _shelfH;
            _shelfX = 0;
            _shelfH = 0;
        }
        x = y = 0;
        if (_shelfY + ch > Size)
        {
            Full = true;
            return false;
        }
        x = _shelfX + Pad;
        y = _shelfY + Pad;
        _shelfX += cw;
        _shelfH = Math.Max(_shelfH, ch);
        return true;
    }
}
