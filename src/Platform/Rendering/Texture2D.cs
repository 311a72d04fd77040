namespace Railshot.Platform.Rendering;

/// <summary>A picture held in memory as RGBA bytes, row 0 at the bottom.</summary>
internal sealed class Texture2D : Texture
{
    private readonly int _width;
    private readonly int _height;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width} x {height}.");
        _width = width;
        _height = height;
        Pixels = new byte[width * height * 4];
    }

    public override int width => _width;

    public override int height => _height;

    /// <summary>RGBA, four bytes a pixel, rows bottom to top.</summary>
    public byte[] Pixels { get; }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * _width + x) * 4;
        Pixels[i] = ToByte(c.r);
        Pixels[i + 1] = ToByte(c.g);
        Pixels[i + 2] = ToByte(c.b);
        Pixels[i + 3] = ToByte(c.a);
    }

    /// <summary>Marks the pixels changed (after SetPixel calls).</summary>
    public void Apply() => Version++;

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
