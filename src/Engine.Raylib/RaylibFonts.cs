using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace Engine.RaylibBackend;

/// <summary>
/// Loads each .ttf once at a large base size with mipmaps, so text stays crisp from tiny labels to
/// big titles. A missing file falls back to the built-in font and says why once.
/// </summary>
internal sealed class RaylibFonts : IDisposable
{
    /// <summary>Pixel height the glyph atlas is rasterised at; drawing scales it down.</summary>
    public const int BaseSize = 96;

    private readonly Dictionary<string, LoadedFont> _byPath = new();
    private readonly RaylibTextures? _textures;

    /// <summary><paramref name="textures"/>: where glyph atlases are put in a shared page, so text and pictures draw with one texture.</summary>
    public RaylibFonts(RaylibTextures? textures = null) => _textures = textures;
    private LoadedFont? _builtIn;
    private bool _fallbackLogged;

    // Symbols the texts use: times, bullet, ellipsis, stars, ticks, arrows, dashes, quotes, hearts, bolt.
    // Declared before Codepoints: static fields start in the order they are written.
    static readonly int[] Symbols =
    {
        0x2022, 0x2026, 0x2605, 0x2606, 0x2713, 0x2714, 0x2715, 0x2716, 0x2190, 0x2191, 0x2192, 0x2193,
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2665, 0x26A1, 0x221E, 0x2212, 0x20AC, 0x2122,
    };

    private static readonly int[] Codepoints = BuildCodepoints();

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(Symbols);
        return list.ToArray();
    }

    public LoadedFont Get(Engine.Font font)
    {
        if (font.BackendHandle is LoadedFont cached && cached.Owner == this) return cached;
        var loaded = Load(font);
        font.BackendHandle = loaded;
        return loaded;
    }

    private LoadedFont Load(Engine.Font font)
    {
        var path = font.Path;
        if (string.IsNullOrEmpty(path)) return BuiltIn($"font '{font.name}' has no file");
        if (_byPath.TryGetValue(path, out var known)) return known;
        if (!File.Exists(path)) { font.LoadFailed = true; return BuiltIn($"'{path}' does not exist"); }

        RlFont rl = Raylib.LoadFontEx(path, BaseSize, Codepoints, Codepoints.Length);
        if (!Raylib.IsFontValid(rl) || rl.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            font.LoadFailed = true;
            return BuiltIn($"'{path}' could not be read as a font");
        }
        bool inPage = MoveToPage(ref rl);
        if (!inPage)
        {
            Raylib.GenTextureMipmaps(ref rl.Texture);
            Raylib.SetTextureFilter(rl.Texture, rl.Texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        }
        var loaded = new LoadedFont(this, rl, owned: true, spacingPerSize: 0f) { InPage = inPage };
        _byPath[path] = loaded;
        return loaded;
    }

    private LoadedFont BuiltIn(string why)
    {
        if (!_fallbackLogged)
        {
            _fallbackLogged = true;
            Debug.LogWarning($"Text uses the built-in pixel font: {why}.");
        }
        return _builtIn ??= new LoadedFont(this, Raylib.GetFontDefault(), owned: false, spacingPerSize: 0.1f);
    }

    /// <summary>Copies the glyph atlas into a shared page and points the glyphs there; false keeps the font's own texture.</summary>
    private unsafe bool MoveToPage(ref RlFont rl)
    {
        if (_textures == null) return false;
        var image = Raylib.LoadImageFromTexture(rl.Texture);
        if (!Raylib.IsImageValid(image)) return false;
        bool placed = image.Width <= AtlasPage.Size && image.Height <= AtlasPage.Size
                      && _textures.PutInPage(ref image, out var page, out int x, out int y)
                      && Place(ref rl, page, x, y);
        Raylib.UnloadImage(image);
        return placed;

        static bool Place(ref RlFont rl, AtlasPage page, int x, int y)
        {
            for (int i = 0; i < rl.GlyphCount; i++) { rl.Recs[i].X += x; rl.Recs[i].Y += y; }
            Raylib.UnloadTexture(rl.Texture);
            page.RefreshMipmaps();
            rl.Texture = page.Gpu;
            return true;
        }
    }

    public unsafe void Dispose()
    {
        if (Raylib.IsWindowReady())
            foreach (var f in _byPath.Values)
            {
                if (!f.Owned) continue;
                if (!f.InPage) { Raylib.UnloadFont(f.Font); continue; }
                // The texture is the page's; only the glyph tables are the font's.
                Raylib.UnloadFontData(f.Font.Glyphs, f.Font.GlyphCount);
                Raylib.MemFree(f.Font.Recs);
            }
        _byPath.Clear();
        _builtIn = null;
    }
}
