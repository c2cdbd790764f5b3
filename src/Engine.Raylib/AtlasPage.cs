using System.Runtime.InteropServices;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.RaylibBackend;

/// <summary>
/// One large texture that icons and fonts share, so a frame switches textures a handful of times instead of
/// once per picture. A white block in its corner lets plain shapes draw with it too. Pictures go in shelves,
/// left to right, a new shelf when a row is full; nothing is ever taken out (the set is small and fixed).
/// Each picture brings its own smaller sizes (<see cref="MipChain"/>), written into the page's mip levels where it
/// sits; without direct GL calls the page rebuilds all its mipmaps after writes instead.
/// </summary>
internal sealed unsafe class AtlasPage
{
    public const int Size = 2048;
    private const int WhiteBlock = 16;

    /// <summary>Mip levels of the page: 2048 down to 1.</summary>
    public const int Levels = 12;

    public RlTexture Gpu;
    private readonly ShelfPacker _packer = new(Size);
    private readonly bool _ownMips = Gl.Available;
    private bool _mipsStale;

    /// <summary>Texture coordinates of a white texel (for plain triangles).</summary>
    public readonly float WhiteU, WhiteV;

    public AtlasPage()
    {
        if (_ownMips)
        {
            // Every level at once, cleared: the gaps between pictures stay clear at every size.
            nuint bytes = 0;
            for (int l = 0, s = Size; l < Levels; l++, s /= 2) bytes += (nuint)s * (nuint)s * 4;
            void* zero = NativeMemory.AllocZeroed(bytes);
            try { Gpu = new RlTexture { Id = Rlgl.LoadTexture(zero, Size, Size, PixelFormat.UncompressedR8G8B8A8, Levels), Width = Size, Height = Size, Mipmaps = Levels, Format = PixelFormat.UncompressedR8G8B8A8 }; }
            finally { NativeMemory.Free(zero); }
            if (Gpu.Id != 0)
            {
                var white = (uint*)NativeMemory.Alloc(WhiteBlock * WhiteBlock * 4);
                new Span<uint>(white, WhiteBlock * WhiteBlock).Fill(0xFFFFFFFF);
                for (int l = 0, s = WhiteBlock; s >= 1; l++, s /= 2) Gl.WriteLevel(Gpu.Id, l, 0, 0, s, s, white);
                NativeMemory.Free(white);
            }
        }
        else
        {
            var image = Raylib.GenImageColor(Size, Size, new Raylib_cs.Color(0, 0, 0, 0));
            var px = (uint*)image.Data;
            for (int y = 0; y < WhiteBlock; y++)
                for (int x = 0; x < WhiteBlock; x++)
                    px[y * Size + x] = 0xFFFFFFFF;
            Gpu = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.GenTextureMipmaps(ref Gpu);
        }
        Raylib.SetTextureWrap(Gpu, TextureWrap.Clamp);
        Raylib.SetTextureFilter(Gpu, Gpu.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        WhiteU = WhiteV = WhiteBlock * 0.5f / Size;
        _packer.TryPlace(WhiteBlock, WhiteBlock, out _, out _);
    }

    public bool IsValid => Raylib.IsTextureValid(Gpu);

    /// <summary>Pictures bring their own smaller sizes; false: the page rebuilds its mipmaps after writes.</summary>
    public bool HasOwnMips => _ownMips;

    /// <summary>Finds room for a <paramref name="width"/> × <paramref name="height"/> picture; false when the page is full.</summary>
    public bool TryPlace(int width, int height, out int x, out int y) => _packer.TryPlace(width, height, out x, out y);

    /// <summary>Copies a picture and its smaller sizes into the page at (x, y) of the largest size.</summary>
    public void Write(int x, int y, MipChain chain)
    {
        Rlgl.DrawRenderBatchActive(); // nothing queued may draw with the page while it is written
        if (!_ownMips)
        {
            Raylib.UpdateTextureRec(Gpu, new Rectangle(x, y, chain.Width[0], chain.Height[0]), chain.Level(0));
            _mipsStale = true;
            return;
        }
        for (int l = 0; l < chain.Levels && l < Levels; l++)
            Gl.WriteLevel(Gpu.Id, l, x >> l, y >> l, chain.Width[l], chain.Height[l], chain.Level(l));
    }

    /// <summary>Rebuilds the mipmaps once for everything written since the last time (only without pictures' own sizes); true when it did.</summary>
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

/// <summary>
/// Places rectangles in rows across a square, a new row below the tallest of the last when one is full. Corners
/// fall on multiples of <see cref="Align"/>, so a picture's smaller sizes sit on whole texels of the page's levels.
/// </summary>
internal sealed class ShelfPacker
{
    /// <summary>Kept clear between rectangles so the smaller mipmaps of one do not take colour from its neighbour.</summary>
    public const int Gap = 4;

    /// <summary>Corners on multiples of this: exact down to the level of a sixteenth.</summary>
    public const int Align = 16;

    private readonly int _size;
    private int _x, _y, _rowHeight;

    public ShelfPacker(int size) => _size = size;

    private static int Up(int v) => (v + Align - 1) / Align * Align;

    public bool TryPlace(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width <= 0 || height <= 0 || width > _size || height > _size) return false;
        int rowX = Up(_x), rowY = _y, rowHeight = _rowHeight;
        if (rowX + width > _size) { rowY = Up(rowY + rowHeight + Gap); rowX = 0; rowHeight = 0; }
        if (rowY + height > _size) return false; // a failed try changes nothing: a smaller picture may still fit
        x = rowX;
        y = rowY;
        _x = rowX + width + Gap;
        _y = rowY;
        _rowHeight = Math.Max(rowHeight, height);
        return true;
    }
}
