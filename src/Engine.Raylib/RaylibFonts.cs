using Engine.Core;
using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace Engine.RaylibBackend;

/// <summary>
/// Loads each .ttf once at a large base size with mipmaps, so text stays crisp from tiny labels to
/// big titles. The glyphs are rasterised on a worker thread, started as soon as the font is known
/// (<see cref="Prefetch"/>), and the glyph atlas goes into a shared page with its smaller sizes. A missing
/// file falls back to the built-in font and says why once.
/// </summary>
internal sealed unsafe class RaylibFonts : IDisposable
{
    /// <summary>Pixel height the glyph atlas is rasterised at; drawing scales it down.</summary>
    public const int BaseSize = 96;

    /// <summary>Clear pixels around each glyph in the atlas (raylib's own default).</summary>
    private const int Padding = 4;

    private readonly Dictionary<string, LoadedFont> _byPath = new();
    private readonly Dictionary<string, Task<Rasterised?>> _pending = new();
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

    /// <summary>Glyphs rasterised off the frame thread: their table, their boxes in the atlas, the atlas with its sizes.</summary>
    private sealed class Rasterised
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public int Count;
        public Image Atlas;
        public MipChain? Chain;
    }

    /// <summary>Starts rasterising a font file on a worker thread.</summary>
    public void Prefetch(Engine.Assets.Font font)
    {
        var path = font.Path;
        if (string.IsNullOrEmpty(path) || _byPath.ContainsKey(path) || _pending.ContainsKey(path) || !File.Exists(path)) return;
        bool page = _textures != null;
        _pending[path] = Task.Run(() => Rasterise(path, page));
    }

    public LoadedFont Get(Engine.Assets.Font font)
    {
        if (font.BackendHandle is LoadedFont cached && cached.Owner == this) return cached;
        var loaded = Load(font);
        font.BackendHandle = loaded;
        return loaded;
    }

    private LoadedFont Load(Engine.Assets.Font font)
    {
        var path = font.Path;
        if (string.IsNullOrEmpty(path)) return BuiltIn($"font '{font.name}' has no file");
        if (_byPath.TryGetValue(path, out var known)) return known;
        Rasterised? r;
        if (_pending.Remove(path, out var task)) r = task.Result;
        else if (!File.Exists(path)) { font.LoadFailed = true; return BuiltIn($"'{path}' does not exist"); }
        else r = Rasterise(path, _textures != null);
        if (r == null)
        {
            font.LoadFailed = true;
            return BuiltIn($"'{path}' could not be read as a font");
        }

        var rl = new RlFont { BaseSize = BaseSize, GlyphCount = r.Count, GlyphPadding = Padding, Glyphs = r.Glyphs, Recs = r.Recs };
        bool inPage = false;
        if (r.Chain != null && _textures!.PutInPage(r.Chain, out var page, out int x, out int y))
        {
            for (int i = 0; i < rl.GlyphCount; i++) { rl.Recs[i].X += x; rl.Recs[i].Y += y; }
            if (!page.HasOwnMips) page.RefreshMipmaps();
            rl.Texture = page.Gpu;
            inPage = true;
        }
        else
        {
            rl.Texture = Raylib.LoadTextureFromImage(r.Atlas);
            Raylib.GenTextureMipmaps(ref rl.Texture);
            Raylib.SetTextureFilter(rl.Texture, rl.Texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        }
        r.Chain?.Dispose();
        Raylib.UnloadImage(r.Atlas);
        var loaded = new LoadedFont(this, rl, owned: true, spacingPerSize: 0f) { InPage = inPage };
        _byPath[path] = loaded;
        return loaded;
    }

    // As raylib's LoadFontEx does it, less the GPU: glyph bitmaps, packed into one atlas (white, coverage in alpha).
    private static Rasterised? Rasterise(string path, bool forPage)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
        fixed (byte* file = data)
        fixed (int* codepoints = Codepoints)
        {
            GlyphInfo* glyphs = Raylib.LoadFontData(file, data.Length, BaseSize, codepoints, Codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, BaseSize, Padding, 0);
            if (!Raylib.IsImageValid(atlas) || recs == null)
            {
                Raylib.UnloadFontData(glyphs, Codepoints.Length);
                return null;
            }
            MipChain? chain = null;
            if (forPage && atlas.Width <= AtlasPage.Size && atlas.Height <= AtlasPage.Size)
            {
                Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedR8G8B8A8);
                chain = MipChain.Build(atlas, AtlasPage.Levels);
            }
            return new Rasterised { Glyphs = glyphs, Recs = recs, Count = Codepoints.Length, Atlas = atlas, Chain = chain };
        }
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

    public void Dispose()
    {
        foreach (var task in _pending.Values)
        {
            // Rasterised but never used: its memory goes.
            if (task.Result is not Rasterised r) continue;
            r.Chain?.Dispose();
            Raylib.UnloadImage(r.Atlas);
            Raylib.UnloadFontData(r.Glyphs, r.Count);
            Raylib.MemFree(r.Recs);
        }
        _pending.Clear();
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
