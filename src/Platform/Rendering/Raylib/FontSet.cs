using RL = Raylib_cs;

namespace Railshot.Platform.Rendering.Raylib;

/// <summary>
/// The interface's fonts: DejaVu Sans (regular and bold) when the machine has it, else Raylib's own. Their
/// glyphs are painted into the interface's atlas (<see cref="OverlayAtlas"/>), so text, shapes and small
/// pictures draw from one texture.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    public const int BaseSize = 72;
    private const int Padding = 4;
    private RL.Font _regular;
    private RL.Font _bold;
    private bool _own;

    public FontSet(Action<string> log)
    {
        var regular = Find("DejaVuSans.ttf");
        var bold = Find("DejaVuSans-Bold.ttf") ?? regular;
        if (regular is null)
        {
            log("No DejaVu font found under the system font folders; using the renderer's built-in font.");
            _regular = _bold = RL.Raylib.GetFontDefault();
            return;
        }
        RegularImage = Glyphs(regular, out _regular);
        if (bold == regular)
        {
            _bold = _regular;
        }
        else
        {
            BoldImage = Glyphs(bold!, out _bold);
        }
        _own = true;
    }

    /// <summary>The glyph pictures (RGBA) waiting to go into the atlas; the default font has none.</summary>
    public RL.Image? RegularImage { get; private set; }

    public RL.Image? BoldImage { get; private set; }

    public bool SharesAtlas => _own;

    public RL.Font For(bool bold) => bold ? _bold : _regular;

    /// <summary>The glyphs now sit in <paramref name="atlas"/>: the regular ones at its top-left corner, the bold ones <paramref name="boldX"/> texels right of them.</summary>
    public void PlacedIn(RL.Texture2D atlas, int boldX)
    {
        if (!_own) return;
        Move(ref _regular, atlas, 0);
        if (BoldImage is not null) Move(ref _bold, atlas, boldX);
        else _bold = _regular;
        if (RegularImage is { } r) RL.Raylib.UnloadImage(r);
        if (BoldImage is { } b) RL.Raylib.UnloadImage(b);
        RegularImage = BoldImage = null;
    }

    /// <summary>The glyphs found no room: the renderer's own font it is.</summary>
    public void UseDefault(Action<string> log)
    {
        if (!_own) return;
        log("interface: the fonts do not fit the interface atlas; using the renderer's built-in font");
        Dispose();
        _regular = _bold = RL.Raylib.GetFontDefault();
        _own = false;
    }

    private static void Move(ref RL.Font font, RL.Texture2D atlas, int x)
    {
        for (int i = 0; i < font.GlyphCount; i++) font.Recs[i].X += x;
        font.Texture = atlas;
    }

    private static RL.Image Glyphs(string path, out RL.Font font)
    {
        var bytes = File.ReadAllBytes(path);
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).ToArray();
        RL.GlyphInfo* glyphs;
        fixed (byte* b = bytes)
        fixed (int* cp = codepoints)
        {
            glyphs = RL.Raylib.LoadFontData(b, bytes.Length, BaseSize, cp, codepoints.Length, RL.FontType.Default);
        }
        RL.Rectangle* recs = null;
        var image = RL.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, Padding, 0);
        RL.Raylib.ImageFormat(ref image, RL.PixelFormat.UncompressedR8G8B8A8);
        font = new RL.Font { BaseSize = BaseSize, GlyphCount = codepoints.Length, GlyphPadding = Padding, Glyphs = glyphs, Recs = recs };
        return image;
    }

    /// <summary>The first file of that name under the usual font folders.</summary>
    internal static string? Find(string fileName)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        foreach (var root in new[] { "/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(home, ".local/share/fonts"), "/Library/Fonts", "C:\\Windows\\Fonts" })
        {
            if (!Directory.Exists(root)) continue;
            // The search stops at the first hit. An unreadable folder ends the search of this
            // root, and the next root is tried.
            try
            {
                var hit = Directory.EnumerateFiles(root, fileName, SearchOption.AllDirectories).FirstOrDefault();
                if (hit is not null) return hit;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
        }
        return null;
    }

    public void Dispose()
    {
        if (!_own) return;
        // The texture is the atlas's; only the glyph tables are ours.
        bool shared = _bold.Glyphs == _regular.Glyphs;
        Free(ref _regular);
        if (!shared) Free(ref _bold);
        if (RegularImage is { } r) RL.Raylib.UnloadImage(r);
        if (BoldImage is { } b) RL.Raylib.UnloadImage(b);
        RegularImage = BoldImage = null;
    }

    private static void Free(ref RL.Font f)
    {
        if (f.Glyphs != null) RL.Raylib.UnloadFontData(f.Glyphs, f.GlyphCount);
        if (f.Recs != null) RL.Raylib.MemFree(f.Recs);
        f.Glyphs = null;
        f.Recs = null;
    }
}
