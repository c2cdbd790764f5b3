/*
 * Checks the path from an icon name, size and tint to a PNG file in the cache folder. A request
 * first looks for the cached file; only a miss loads the icon set and renders, which the tests
 * observe through the render count, the loader's calls and the files on disk. Pixels are sampled
 * at points where the fixture's simple shapes give a known colour. Bad input has to yield null
 * with a reason and leave no partial file.
 */
using Engine.Art;
using SkiaSharp;

namespace Engine.Tests.Art;

public class IconRasterizerTests : IDisposable
{
    readonly ArtFixture _art = new();
    readonly IconSet _set = IconSet.Parse(ArtFixture.IconsJson);

    public void Dispose() => _art.Dispose();

    /// <summary>
    /// Decodes the file again on each call, so the check covers what was written to disk.
    /// </summary>
    static SKColor Pixel(string png, int x, int y)
    {
        using var bitmap = SKBitmap.Decode(png);
        return bitmap.GetPixel(x, y);
    }

    // Colours as 0xAARRGGBB; 0 is fully transparent.
    [Theory]
    [InlineData("red-circle", 32, 32, 0xFFFF0000u)]
    [InlineData("red-circle", 2, 2, 0x00000000u)]
    [InlineData("blue-left", 16, 32, 0xFF0000FFu)]
    [InlineData("blue-left", 48, 32, 0x00000000u)]
    [InlineData("blue-right", 16, 32, 0x00000000u)]
    [InlineData("blue-right", 48, 32, 0xFF0000FFu)]
    [InlineData("green-wide", 32, 32, 0xFF00FF00u)] // 32×16 fitted to the width, centred vertically
    [InlineData("green-wide", 32, 6, 0x00000000u)]
    public void Renders_the_body_into_a_transparent_square(string icon, int x, int y, uint argb)
    {
        // At 64 px, a 16-unit icon is scaled by 4. The circle is centred at (32, 32) with radius
        // 24, so (2, 2) is outside it; blue-left fills x from 0 to 32, and its flipped alias the
        // other half. Green-wide is 32 units wide and scales by 2 to 64×32, covering y from 16 to
        // 48, so y = 6 is empty.
        var raster = new IconRasterizer(_set, _art.CacheDir);

        string? png = raster.GetPng(icon, 64, out var error);

        Assert.Null(error);
        Assert.Equal(Path.Combine(_art.CacheDir, $"{icon}_64.png"), png);
        using (var bitmap = SKBitmap.Decode(png))
            Assert.Equal((64, 64), (bitmap.Width, bitmap.Height));
        var c = Pixel(png!, x, y);
        // For a transparent pixel only alpha counts; its colour channels carry no meaning.
        if (argb == 0)
            Assert.Equal(0, c.Alpha);
        else
            Assert.Equal(new SKColor(argb), c);
    }

    [Fact]
    public void A_cached_file_is_reused_by_the_same_and_by_a_new_rasterizer()
    {
        var first = new IconRasterizer(_set, _art.CacheDir);
        string a = first.GetPng("red-circle", 32)!;
        var written = File.GetLastWriteTimeUtc(a);
        string b = first.GetPng("red-circle", 32)!;
        // Has no memory of the first rasterizer's work, so its render count of 0 means that it
        // found the file on disk.
        var second = new IconRasterizer(_set, _art.CacheDir);
        string c = second.GetPng("red-circle", 32)!;

        Assert.Equal(a, b);
        Assert.Equal(a, c);
        Assert.Equal(1, first.RenderCount);
        Assert.Equal(0, second.RenderCount);
        // An unchanged write time shows that the file was not silently written again.
        Assert.Equal(written, File.GetLastWriteTimeUtc(a));

        // Another size is another file.
        Assert.NotEqual(a, first.GetPng("red-circle", 48));
        Assert.Equal(2, first.RenderCount);
    }

    [Fact]
    public void A_warm_cache_never_loads_the_set_and_a_miss_loads_it_once()
    {
        // Fills the cache, so that the next rasterizer can answer red-circle without its set.
        new IconRasterizer(_set, _art.CacheDir).GetPng("red-circle", 32);
        int loads = 0;
        var warm = new IconRasterizer(() => { loads++; return _set; }, _art.CacheDir);

        Assert.NotNull(warm.GetPng("red-circle", 32));
        Assert.False(warm.SetLoaded);
        Assert.Equal(0, loads);

        Assert.NotNull(warm.GetPng("blue-left", 32));
        Assert.NotNull(warm.GetPng("green-wide", 32));
        // Two misses, one load: the set is kept after the first.
        Assert.Equal(1, loads);
        Assert.Null(warm.GetPng("no-such-icon", 32, out var error));
        Assert.Contains("no-such-icon", error);
    }

    [Fact]
    public void A_set_that_fails_to_load_is_an_error_for_a_miss_only()
    {
        new IconRasterizer(_set, _art.CacheDir).GetPng("red-circle", 32);
        // The loader throws only when it is called, so the cached icon is still served and the
        // failure surfaces as the error text of the first miss.
        var broken = new IconRasterizer(() => throw new FormatException("not JSON"), _art.CacheDir);

        Assert.NotNull(broken.GetPng("red-circle", 32));
        Assert.Null(broken.GetPng("blue-left", 32, out var error));
        Assert.Contains("not JSON", error);
    }

    [Fact]
    public async Task Concurrent_requests_from_the_thread_pool_render_once()
    {
        var raster = new IconRasterizer(_set, _art.CacheDir);

        // Sixteen tasks alternate between two icons, eight on each, so requests for the same
        // missing file can overlap. More than two renders would mean that two threads had drawn
        // the same picture.
        var paths = await Task.WhenAll(Enumerable.Range(0, 16)
            .Select(i => Task.Run(() => raster.GetPng(i % 2 == 0 ? "red-circle" : "blue-left", 40))));

        Assert.Equal(2, paths.Distinct().Count());
        Assert.Equal(2, raster.RenderCount);
        Assert.Equal(2, Directory.GetFiles(_art.CacheDir).Length); // no temp files left behind
        // WhenAll keeps the order of the tasks, so the first path is red-circle; its centre at 40
        // px is 8 × 40 / 16 = 20.
        Assert.Equal(new SKColor(0xFFFF0000), Pixel(paths[0]!, 20, 20));
    }

    [Fact]
    public void A_tint_multiplies_the_colours_and_is_cached_apart()
    {
        var raster = new IconRasterizer(_set, _art.CacheDir);

        string plain = raster.GetPng("white-square", 16)!;
        // The tint is 0xRRGGBB without alpha. White times the tint gives the tint, and the result
        // stays opaque.
        string tinted = raster.GetPng("white-square", 16, 0x3366FF)!;

        Assert.NotEqual(plain, tinted);
        Assert.Equal(new SKColor(0xFFFFFFFF), Pixel(plain, 8, 8));
        Assert.Equal(new SKColor(0xFF3366FF), Pixel(tinted, 8, 8));
    }

    [Theory]
    [InlineData("not-in-set", 64)]
    [InlineData("red-circle", 0)]
    [InlineData("red-circle", 100000)]
    public void Unknown_icons_and_bad_sizes_answer_null_with_a_reason(string icon, int size)
    {
        var raster = new IconRasterizer(_set, _art.CacheDir);

        Assert.Null(raster.GetPng(icon, size, out var error));
        Assert.False(string.IsNullOrEmpty(error));
        // The cache folder may or may not have been created by a refused request, but it must hold
        // no file.
        Assert.False(Directory.Exists(_art.CacheDir) && Directory.GetFiles(_art.CacheDir).Length > 0);
    }

    [Fact]
    public void Names_cannot_steer_the_cache_file_out_of_its_folder()
    {
        var raster = new IconRasterizer(_set, _art.CacheDir);

        // Only the path is computed here; nothing is rendered. Its parent must be exactly the
        // cache folder, so no separator from the name may survive.
        string path = raster.CachePath("../../etc/passwd", 16);

        Assert.Equal(_art.CacheDir, Path.GetDirectoryName(path));
    }

    /// <summary>
    /// The cases are an empty body, broken path data, an unclosed tag, a body that closes the
    /// surrounding svg element, and zero or negative sizes. Either outcome is accepted, as long as
    /// a null comes with a reason and a path leads to a picture of the right width.
    /// </summary>
    [Theory]
    [InlineData("", 16, 16)]
    [InlineData("<path d=\"M0 0 L\"/>", 16, 16)]
    [InlineData("<g><rect width=\"4\"", 16, 16)]
    [InlineData("</svg><svg>", 16, 16)]
    [InlineData("<rect width=\"4\" height=\"4\"/>", 0, 0)]
    [InlineData("<rect width=\"4\" height=\"4\"/>", -16, 16)]
    public void Odd_bodies_give_a_picture_or_a_reason_and_never_a_broken_file(string body, double width, double height)
    {
        // The body is serialized as a JSON string, so its quotes are escaped and the odd markup
        // reaches the renderer and not the JSON parser. With two dollar signs, double braces
        // insert values and single ones are plain JSON.
        var set = IconSet.Parse($$"""{ "icons": { "odd": { "body": {{System.Text.Json.JsonSerializer.Serialize(body)}}, "width": {{width}}, "height": {{height}} } } }""");
        var raster = new IconRasterizer(set, _art.CacheDir);

        string? path = raster.GetPng("odd", 16, out var error);

        if (path == null) Assert.False(string.IsNullOrEmpty(error));
        else
        {
            using var bitmap = SKBitmap.Decode(path);
            Assert.Equal(16, bitmap.Width);
        }
        // Only finished pictures in the cache folder.
        Assert.All(Directory.Exists(_art.CacheDir) ? Directory.GetFiles(_art.CacheDir) : [], f => Assert.EndsWith("_16.png", f));
    }

    [Fact]
    public void Names_that_differ_only_in_unsafe_characters_get_their_own_files()
    {
        var raster = new IconRasterizer(_set, _art.CacheDir);

        // Replacing each unsafe character with the same substitute would give both names one file,
        // and one icon would be served as the other.
        Assert.NotEqual(raster.CachePath("a.b", 16), raster.CachePath("a_b", 16));
        Assert.NotEqual(raster.CachePath("a/b", 16), raster.CachePath("a:b", 16));
        // A name that needs no replacing keeps the plain form of name, underscore and size.
        Assert.Equal(raster.CachePath("red-circle", 16), Path.Combine(_art.CacheDir, "red-circle_16.png"));
    }
}
