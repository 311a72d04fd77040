/*
 * Gives a camera's render target its size and raises the inherited Version on each Resize and
 * Release, even when the size stays the same.
 */
namespace Railshot.Platform.Rendering;

/// <summary>A texture a camera renders into (weapon thumbnails).</summary>
public sealed class RenderTexture : Texture
{
    private int _width;
    private int _height;

    public RenderTexture(int width, int height, int depth = 24)
    {
        // Sizes under 1 become 1, which keeps width / height finite.
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
        this.depth = depth;
    }

    public override int width => _width;

    public override int height => _height;

    public int depth { get; }

    public void Resize(int w, int h)
    {
        _width = Math.Max(1, w);
        _height = Math.Max(1, h);
        Version++;
    }

    public void Release() => Version++;
}
