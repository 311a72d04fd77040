/*
 * Looks for two font files in the usual folders, loads them as mipmapped glyph textures and hands
 * out one by weight through For. Bold shares the regular font when its own file is missing. The
 * constructor needs Raylib's window open, since the glyphs go to the graphics card, and Dispose
 * must run before it closes.
 */
using RL = Raylib_cs;

namespace Railshot.Platform.Rendering.Raylib;

/// <summary>The interface's fonts: DejaVu Sans (regular and bold) when the machine has it, else Raylib's own.</summary>
internal sealed class FontSet : IDisposable
{
    private const int BaseSize = 72;
    private readonly RL.Font _regular;
    private readonly RL.Font _bold;
    /// <summary>
    /// True when this object loaded the font and so must unload it; false for Raylib's built-in
    /// font and for a bold that shares the regular one, which would otherwise be unloaded twice.
    /// </summary>
    private readonly bool _ownRegular;
    private readonly bool _ownBold;

    public FontSet(Action<string> log)
    {
        var regular = Find("DejaVuSans.ttf");
        var bold = Find("DejaVuSans-Bold.ttf") ?? regular;
        (_regular, _ownRegular) = Load(regular);
        (_bold, _ownBold) = bold == regular ? (_regular, false) : Load(bold);
        if (!_ownRegular) log("No DejaVu font found under the system font folders; using the renderer's built-in font.");
    }

    public RL.Font For(bool bold) => bold ? _bold : _regular;

    private static (RL.Font, bool) Load(string? path)
    {
        if (path is null) return (RL.Raylib.GetFontDefault(), false);
        var bytes = File.ReadAllBytes(path);
        // Characters 32 to 126 and 160 to 255, 191 in all: printable ASCII and the upper part of
        // Latin-1.
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).ToArray();
        var font = RL.Raylib.LoadFontFromMemory(".ttf", bytes, BaseSize, codepoints, codepoints.Length);
        if (font.Texture.Id == 0) return (RL.Raylib.GetFontDefault(), false);
        // Generating mipmaps changes the texture record, so the changed copy goes back into the
        // font; the trilinear filter then blends between those levels.
        var tex = font.Texture;
        RL.Raylib.GenTextureMipmaps(ref tex);
        font.Texture = tex;
        RL.Raylib.SetTextureFilter(font.Texture, RL.TextureFilter.Trilinear);
        return (font, true);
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
        if (_ownRegular) RL.Raylib.UnloadFont(_regular);
        if (_ownBold) RL.Raylib.UnloadFont(_bold);
    }
}
