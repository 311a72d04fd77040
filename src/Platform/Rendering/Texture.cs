namespace Railshot.Platform.Rendering;

/// <summary>Base of the textures: a size in pixels. The renderer makes the GPU copy on first use.</summary>
public abstract class Texture
{
    public string name = "";

    public abstract int width { get; }

    public abstract int height { get; }

    internal FilterMode filterMode = FilterMode.Bilinear;

    /// <summary>Grows when the pixels change, so the renderer uploads them again.</summary>
    internal int Version { get; private protected set; } = 1;
}
