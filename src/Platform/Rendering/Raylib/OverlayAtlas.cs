using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Railshot.Platform.Rendering.Raylib;

/// <summary>
/// One texture for the interface: both fonts' glyphs, a white block for plain shapes, and every small picture
/// (<see cref="OverlayDrawList.SharesAtlas"/>) the interface shows, copied in at first use with a clamped border.
/// The interface then draws in one call until a large picture (a weapon's render, say) comes between.
/// A picture that keeps changing is drawn from its own texture instead.
/// </summary>
internal sealed unsafe class OverlayAtlas : IDisposable
{
    public const int Size = 2048;
    private const int Pad = 4;
    private const int WhiteSize = 8;

    private readonly Action<string> _log;
    private readonly PictureShelves _shelves;
    private bool _mipsDirty;

    public RL.Texture2D Texture;

    /// <summary>Where plain shapes sample: the middle of the white block.</summary>
    public Vector2 WhiteUv { get; }

    public OverlayAtlas(FontSet fonts, Action<string> log)
    {
        _log = log;
        var pixels = new byte[Size * Size * 4];
        int y = 0, boldX = 0;
        bool placed = false;
        // The two fonts side by side along the top; their glyphs keep a padding of their own from the seam.
        if (fonts.RegularImage is { } reg)
        {
            int bw = fonts.BoldImage?.Width ?? 0, bh = fonts.BoldImage?.Height ?? 0;
            if (reg.Width + bw <= Size && Math.Max(reg.Height, bh) + 2 * Pad + 64 < Size)
            {
                Copy(pixels, reg, 0, 0);
                boldX = reg.Width;
                if (fonts.BoldImage is { } bold) Copy(pixels, bold, boldX, 0);
                y = Math.Max(reg.Height, bh) + Pad;
                placed = true;
            }
        }
        // The white block, with its border, opens the pictures' shelves.
        y += Pad;
        for (int j = 0; j < WhiteSize + 2 * Pad; j++)
            for (int i = 0; i < WhiteSize + 2 * Pad; i++)
            {
                int o = ((y - Pad + j) * Size + i) * 4;
                pixels[o] = pixels[o + 1] = pixels[o + 2] = pixels[o + 3] = 255;
            }
        WhiteUv = new Vector2((Pad + WhiteSize * 0.5f) / Size, (y + WhiteSize * 0.5f) / Size);
        _shelves = new PictureShelves(Size, Pad, WhiteSize + 3 * Pad, y - Pad, WhiteSize + 2 * Pad);
        fixed (byte* p = pixels)
        {
            Texture = new RL.Texture2D
            {
                Id = RL.Rlgl.LoadTexture(p, Size, Size, RL.PixelFormat.UncompressedR8G8B8A8, 1),
                Width = Size,
                Height = Size,
                Mipmaps = 1,
                Format = RL.PixelFormat.UncompressedR8G8B8A8,
            };
        }
        RL.Raylib.SetTextureWrap(Texture, RL.TextureWrap.Clamp);
        _mipsDirty = true;
        if (placed) fonts.PlacedIn(Texture, boldX);
        else fonts.UseDefault(log);
    }

    private static void Copy(byte[] dst, RL.Image img, int x0, int y0)
    {
        var src = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4);
        for (int row = 0; row < img.Height; row++)
            src.Slice(row * img.Width * 4, img.Width * 4).CopyTo(dst.AsSpan(((y0 + row) * Size + x0) * 4));
    }

    /// <summary>
    /// The part of the atlas that holds <paramref name="tex"/> (as u, v, width, height in 0..1), copying it in
    /// first if need be; false when it is drawn from its own texture.
    /// </summary>
    public bool TryPlace(Texture2D tex, out Vector4 uv)
    {
        uv = default;
        if (!OverlayDrawList.SharesAtlas(tex)) return false;
        bool wasFull = _shelves.Full;
        if (!_shelves.TryPlace(tex, out var at, out bool copy))
        {
            if (_shelves.Full && !wasFull) _log("interface: the atlas is full; further pictures draw on their own");
            return false;
        }
        if (copy) Upload(tex, at);
        uv = _shelves.Uv(at);
        return true;
    }

    /// <summary>Rebuilds the smaller sizes after pictures came in; call before drawing.</summary>
    public void Settle()
    {
        if (!_mipsDirty) return;
        _mipsDirty = false;
        int mips = 1;
        RL.Rlgl.GenTextureMipmaps(Texture.Id, Size, Size, RL.PixelFormat.UncompressedR8G8B8A8, &mips);
        Texture.Mipmaps = mips;
        RL.Raylib.SetTextureFilter(Texture, RL.TextureFilter.Trilinear);
    }

    /// <summary>The picture with its edge pixels repeated into the border, so filtering at its edge sees only itself.</summary>
    private void Upload(Texture2D tex, (int X, int Y, int W, int H) at)
    {
        int pw = tex.width + 2 * Pad, ph = tex.height + 2 * Pad;
        var buf = new byte[pw * ph * 4];
        _shelves.CopyPadded(tex, buf, pw, 0, 0);
        fixed (byte* p = buf) RL.Rlgl.UpdateTexture(Texture.Id, at.X - Pad, at.Y - Pad, pw, ph, RL.PixelFormat.UncompressedR8G8B8A8, p);
        _mipsDirty = true;
    }

    public void Dispose()
    {
        if (Texture.Id != 0) RL.Rlgl.UnloadTexture(Texture.Id);
        Texture = default;
    }
}
