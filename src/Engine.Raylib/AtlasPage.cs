using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.RaylibBackend;

/// <summary>
/// One large texture that icons and fonts share, so a frame switches textures a handful of times instead of
/// once per picture. A white block in its corner lets plain shapes draw with it too. Pictures go in shelves,
/// left to right, a new shelf when a row is full; nothing is ever taken out (the set is small and fixed).
/// </summary>
internal sealed unsafe class AtlasPage
{
    public const int Size = 2048;
    private const int WhiteBlock = 16;

    public RlTexture Gpu;
    private readonly ShelfPacker _packer = new(Size);
    private bool _mipsStale;

    /// <summary>Texture coordinates of a white texel (for plain triangles).</summary>
    public readonly float WhiteU, WhiteV;

    public AtlasPage()
    {
        var image = Raylib.GenImageColor(Size, Size, new Raylib_cs.Color(0, 0, 0, 0));
        var px = (uint*)image.Data;
        for (int y = 0; y < WhiteBlock; y++)
            for (int x = 0; x < WhiteBlock; x++)
                px[y * Size + x] = 0xFFFFFFFF;
        Gpu = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureWrap(Gpu, TextureWrap.Clamp);
        Raylib.GenTextureMipmaps(ref Gpu);
        Raylib.SetTextureFilter(Gpu, Gpu.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        WhiteU = WhiteV = WhiteBlock * 0.5f / Size;
        _packer.TryPlace(WhiteBlock, WhiteBlock, out _, out _);
    }

    public bool IsValid => Raylib.IsTextureValid(Gpu);

    /// <summary>Finds room for a <paramref name="width"/> × <paramref name="height"/> picture; false when the page is full.</summary>
    public bool TryPlace(int width, int height, out int x, out int y) => _packer.TryPlace(width, height, out x, out y);

    /// <summary>Copies RGBA8 pixels into the page; the mipmaps are rebuilt by <see cref="RefreshMipmaps"/>.</summary>
    public void Write(int x, int y, Image rgba)
    {
        Raylib.UpdateTextureRec(Gpu, new Rectangle(x, y, rgba.Width, rgba.Height), rgba.Data);
        _mipsStale = true;
    }

    /// <summary>Rebuilds the mipmaps once for everything written since the last time; true when it did.</summary>
    public bool RefreshMipmaps()
    {
        if (!_mipsStale) return false;
        _mipsStale = false;
        Raylib.GenTextureMipmaps(ref Gpu);
        return true;
    }

    public void Unload()
    {
        if (Raylib.IsWindowReady()) Raylib.UnloadTexture(Gpu);
    }
}

/// <summary>Places rectangles in rows across a square, a new row below the tallest of the last when one is full.</summary>
internal sealed class ShelfPacker
{
    /// <summary>Kept clear between rectangles so the smaller mipmaps of one do not take colour from its neighbour.</summary>
    public const int Gap = 4;

    private readonly int _size;
    private int _x, _y, _rowHeight;

    public ShelfPacker(int size) => _size = size;

    public bool TryPlace(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width <= 0 || height <= 0 || width > _size || height > _size) return false;
        int rowX = _x, rowY = _y, rowHeight = _rowHeight;
        if (rowX + width > _size) { rowY += rowHeight + Gap; rowX = 0; rowHeight = 0; }
        if (rowY + height > _size) return false; // a failed try changes nothing: a smaller picture may still fit
        x = rowX;
        y = rowY;
        _x = rowX + width + Gap;
        _y = rowY;
        _rowHeight = Math.Max(rowHeight, height);
        return true;
    }
}
