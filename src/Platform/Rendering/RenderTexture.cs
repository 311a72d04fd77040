/*
 * Describes a camera's render target by a size and depth fixed at construction.
 */
namespace Railshot.Platform.Rendering;

/// <summary>A texture a camera renders into (weapon thumbnails).</summary>
public sealed class RenderTexture : Texture
{
    private readonly int _width;
    private readonly int _height;

    public RenderTexture(int width, int height, int depth = 24)
    {
        // Zero or negative sizes are raised to 1: 0 by -5 becomes 1 by 1.
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
        this.depth = depth;
    }

    public override int width => _width;

    public override int height => _height;

    internal int depth { get; }
}
