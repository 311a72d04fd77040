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

    private sealed class Slot
    {
        public int X, Y, W, H, Version, Changes;
        public bool Out;
    }

    private readonly Dictionary<Texture2D, Slot> _slots = new(ReferenceEqualityComparer.Instance);
    private int _shelfX, _shelfY, _shelfH;
    private bool _full;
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
        if (!_slots.TryGetValue(t, out var slot))
        {
            if (_full || !Reserve(t.width, t.height, out int x, out int y)) return false;
            slot = new Slot { X = x, Y = y, W = t.width, H = t.height, Version = -1 };
            _slots[t] = slot;
        }
        if (slot.Out) return false;
        if (slot.Version != t.Version)
        {
            // A picture painted anew again and again stays on its own: copying the sheet up each time costs more than a call.
            if (slot.Version != -1 && ++slot.Changes > 3)
            {
                slot.Out = true;
                return false;
            }
            Copy(t, slot);
            slot.Version = t.Version;
        }
        rect = new Vector4((float)slot.X / Size, (float)slot.Y / Size, (float)slot.W / Size, (float)slot.H / Size);
        return true;
    }

    /// <summary>Marks the sheet changed once a frame's new pictures are in, so the renderer uploads it once.</summary>
    public void Settle()
    {
        if (!_dirty) return;
        _dirty = false;
        _texture?.Apply();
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
            _full = true;
            return false;
        }
        x = _shelfX + Pad;
        y = _shelfY + Pad;
        _shelfX += cw;
        _shelfH = Math.Max(_shelfH, ch);
        return true;
    }

    private void Copy(Texture2D t, Slot slot)
    {
        var src = t.Pixels;
        var dst = Texture.Pixels;
        int w = t.width, h = t.height;
        for (int j = -Pad; j < h + Pad; j++)
        {
            int sy = Math.Clamp(j, 0, h - 1);
            for (int i = -Pad; i < w + Pad; i++)
            {
                int sx = Math.Clamp(i, 0, w - 1);
                int s = (sy * w + sx) * 4, d = ((slot.Y + j) * Size + slot.X + i) * 4;
                dst[d] = src[s];
                dst[d + 1] = src[s + 1];
                dst[d + 2] = src[s + 2];
                dst[d + 3] = src[s + 3];
            }
        }
        _dirty = true;
    }
}
