/*
 * Checks that ShelfPacker places rectangles on a square page inside its edges, on its alignment
 * grid and at least Gap apart. TryPlace keeps state between calls, so the order of placements in
 * each test decides the expected positions.
 */
using Engine.RaylibBackend;

namespace Engine.Tests.Backend;

public class ShelfPackerTests
{
    /// <summary>
    /// True when two rectangles are closer than Gap on both axes. Exactly Gap apart is allowed:
    /// with a gap of 4, a 256 wide picture at 0 accepts a neighbour at 260 but not at 259.
    /// </summary>
    private static bool Overlap((int x, int y, int w, int h) a, (int x, int y, int w, int h) b) =>
        a.x < b.x + b.w + ShelfPacker.Gap && b.x < a.x + a.w + ShelfPacker.Gap &&
        a.y < b.y + b.h + ShelfPacker.Gap && b.y < a.y + a.h + ShelfPacker.Gap;

    [Fact]
    public void Pictures_fill_rows_apart_from_each_other_until_the_page_is_full()
    {
        var packer = new ShelfPacker(2048);
        var placed = new List<(int x, int y, int w, int h)>();
        Assert.True(packer.TryPlace(16, 16, out var wx, out var wy)); // the white block
        placed.Add((wx, wy, 16, 16));
        while (packer.TryPlace(256, 256, out int x, out int y))
        {
            var r = (x, y, 256, 256);
            Assert.True(x + 256 <= 2048 && y + 256 <= 2048, $"{r} leaves the page");
            Assert.DoesNotContain(placed, p => Overlap(p, r));
            Assert.True(x % ShelfPacker.Align == 0 && y % ShelfPacker.Align == 0, $"{r} is off the grid its smaller sizes need");
            placed.Add(r);
        }
        // 260 rounds up to 272 on the grid. Seven of those take 1904 of 2048, leaving 144, too
        // little for an eighth.
        Assert.Equal(1 + 7 * 7, placed.Count); // 256 + 4 of gap, on a grid of 16: seven a row, seven rows
    }

    [Fact]
    public void A_failed_try_leaves_room_for_smaller_pictures_and_a_full_width_picture_fits()
    {
        var packer = new ShelfPacker(2048);
        Assert.True(packer.TryPlace(2048, 1024, out int fx, out int fy)); // a font's glyph atlas
        Assert.Equal((0, 0), (fx, fy));
        Assert.True(packer.TryPlace(256, 900, out _, out int y));
        // Rounds up to the grid: 1028 becomes 1040, and 260 becomes 272.
        static int Up(int v) => (v + ShelfPacker.Align - 1) / ShelfPacker.Align * ShelfPacker.Align;
        Assert.Equal(Up(1024 + ShelfPacker.Gap), y);
        // Below the first picture the page has only 2048 - 1040 = 1008 rows left. The refusal must
        // change nothing, as the next picture still lands beside the 900 tall one.
        Assert.False(packer.TryPlace(256, 1200, out _, out _));
        Assert.True(packer.TryPlace(256, 256, out int x2, out int y2));
        Assert.Equal((Up(256 + ShelfPacker.Gap), y), (x2, y2));
        // Too wide for the page, or with no width, means false and not an exception.
        Assert.False(packer.TryPlace(4096, 16, out _, out _));
        Assert.False(packer.TryPlace(0, 16, out _, out _));
    }
}
