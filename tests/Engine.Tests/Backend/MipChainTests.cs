/*
 * Checks the sizes and pixel values that MipChain.Build produces from small images made in
 * unmanaged memory. Each test frees the source pixels straight after the build, so the chain must
 * not read them later, and the chain itself is disposed at the end of the test.
 */
using System.Runtime.InteropServices;
using Engine.RaylibBackend;
using Raylib_cs;

namespace Engine.Tests.Backend;

public unsafe class MipChainTests
{
    /// <summary>
    /// The caller owns the returned pixels and must release Data with NativeMemory.Free. Each uint
    /// is one pixel, with red in the lowest byte and alpha in the highest on a little-endian
    /// machine.
    /// </summary>
    private static Image Rgba(int w, int h, Func<int, int, uint> pixel)
    {
        var data = (uint*)NativeMemory.Alloc((nuint)(w * h * 4));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) data[y * w + x] = pixel(x, y);
        return new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    [Fact]
    public void Each_size_is_half_the_last_rounded_up_down_to_one_pixel_averaging_two_by_two_with_the_edge_repeated()
    {
        // Bytes r, g, b, a: red grows with x, alpha with y.
        var image = Rgba(5, 3, (x, y) => (uint)(x * 50) | (uint)(y * 100) << 24);
        using var chain = MipChain.Build(image, AtlasPage.Levels);
        NativeMemory.Free(image.Data);

        // Halves round up, 5 to 3 to 2 to 1, and a side that has reached 1 stays there while the
        // other shrinks.
        Assert.Equal(new[] { 5, 3, 2, 1 }, chain.Width);
        Assert.Equal(new[] { 3, 2, 1, 1 }, chain.Height);
        // Rows are packed without padding at four bytes a pixel, red at offset 0 and alpha at 3.
        byte R(int level, int x, int y) => chain.Level(level)[(y * chain.Width[level] + x) * 4];
        byte A(int level, int x, int y) => chain.Level(level)[(y * chain.Width[level] + x) * 4 + 3];
        Assert.Equal(25, R(1, 0, 0));   // 0, 50, 0, 50
        Assert.Equal(200, R(1, 2, 0));  // the last column stands in for the missing one
        Assert.Equal(50, A(1, 0, 0));   // rows 0 and 1
        Assert.Equal(200, A(1, 0, 1));  // row 2 twice
        // Worked from the reds of level 1, which are 25, 125, 200 in both rows: 302 / 4 = 75.
        Assert.Equal(75, R(2, 0, 0));   // (25 + 125 + 25 + 125 + 2) / 4, rounded down
    }

    [Fact]
    public void A_chain_stops_at_the_levels_asked_for()
    {
        var image = Rgba(256, 256, (_, _) => 0xFFFFFFFF);
        using var chain = MipChain.Build(image, 4);
        NativeMemory.Free(image.Data);
        // The count of 4 includes the full-size level.
        Assert.Equal(new[] { 256, 128, 64, 32 }, chain.Width);
        Assert.Equal(0xFF, chain.Level(3)[0]);
    }

    [Fact]
    public void A_chain_for_a_shared_page_starts_at_the_largest_size_it_keeps()
    {
        var image = Rgba(256, 200, (x, _) => (uint)x);
        using var chain = MipChain.Build(image, AtlasPage.Levels, largest: 128);
        NativeMemory.Free(image.Data);
        // 256 is over the limit, so one halving happens before the first level is kept, giving 128
        // by 100.
        Assert.Equal(new[] { 128, 64, 32, 16, 8, 4, 2, 1 }, chain.Width);
        Assert.Equal(100, chain.Height[0]);
        Assert.Equal(3, chain.Level(0)[4]); // its second pixel: (2 + 3 + 2 + 3 + 2) / 4 of the red that grows with x
    }
}
