namespace Railshot.Platform.Rendering;

/// <summary>
/// One texture for the small pictures that stand in the world (praise badges, stars, a hostage's call for
/// help): each is copied in at first sight with its edge repeated around it, so every such sprite in view
/// draws from the same texture and the see-through pass sends them in one call instead of one each.
/// </summary>
internal sealed class WorldSpriteSheet
{
    public const int Size = 1024;
    public const int MaxSide = 256;
    private const int Pad = 2;

    private readonly PictureShelves _shelves = new(Size, Pad);
    private bool _dirty;

    private Texture2D? _texture;

    /// <summary>Made when the first picture comes in: a run that shows none never pays for it.</summary>
    public Texture2D Texture => _texture ??= new Texture2D(Size, Size) { name = "world_sprites" };

    public bool HasTexture => _texture is not null;

    /// <summary>Where <paramref name="tex"/> sits in the sheet (u, v, width, height in 0..1); false when it is drawn on its own.</summary>
    public bool TryPlace(Texture tex, out Vector4 rect)
    {
        rect = default;
        if (tex is not Texture2D t || t.width > MaxSide || t.height > MaxSide) return false;
        if (!_shelves.TryPlace(t, out var at, out bool copy)) return false;
        if (copy)
        {
            _shelves.CopyPadded(t, Texture.Pixels, Size, at.X - Pad, at.Y - Pad);
            _dirty = true;
        }
        rect = _shelves.Uv(at);
        return true;
    }

    /// <summary>Marks the sheet changed once a frame's new pictures are in, so the renderer uploads it once.</summary>
    public void Settle()
    {
        if (!_dirty) return;
        _dirty = false;
        _texture?.Apply();
    }
}
