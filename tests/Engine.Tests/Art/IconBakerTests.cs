/*
 * Bakes icons from the fixture's set into a folder, loads the index written there and asks a
 * rasterizer for pictures from it. The render count and the absence of a cache folder show that
 * hits come from the baked files and that misses are not rendered. Further tests cover repeated
 * bakes, how the locator ranks a baked index, and the switch that turns rendering off.
 */
using Engine.Art;
using SkiaSharp;

namespace Engine.Tests.Art;

/// <summary>The players' build: icons rendered at build time, then served from their files without the set or the renderer.</summary>
public class IconBakerTests : IDisposable
{
    readonly ArtFixture _art = new();
    readonly IconSet _set = IconSet.Parse(ArtFixture.IconsJson);

    string BakedDir => Path.Combine(_art.Dir, "art", ArtLocator.BakedIconsDir);

    public void Dispose()
    {
        // The switch belongs to the whole process, and one test turns it off; left that way, later
        // tests that render would fail.
        AppContext.SetSwitch(IconRasterizer.RenderingSwitch, true);
        _art.Dispose();
    }

    static IconBaker.Request R(string name, int size, uint? tint = null) => new(name, size, tint);

    /// <summary>
    /// For requests that must all succeed: it asserts an empty error list, then loads the set back
    /// through its index file. Tests that expect errors call IconBaker directly.
    /// </summary>
    IconSet Bake(params IconBaker.Request[] requests)
    {
        Assert.Empty(IconBaker.Bake(_set, requests, BakedDir));
        return IconSet.Load(Path.Combine(BakedDir, IconBaker.IndexFileName));
    }

    [Fact]
    public void Baked_pictures_are_served_as_rendered_and_nothing_is_written_to_the_cache()
    {
        // The repeated red-circle request is deliberate: a duplicate must cause neither an error
        // nor a second entry in the names.
        var baked = Bake(R("red-circle", 32), R("white-square", 16, 0x3366FF), R("red-circle", 32));
        var raster = new IconRasterizer(baked, _art.CacheDir);

        string? circle = raster.GetPng("red-circle", 32, out var error);
        string? tinted = raster.GetPng("white-square", 16, 0x3366FF);

        Assert.Null(error);
        Assert.Equal(Path.Combine(BakedDir, "red-circle_32.png"), circle);
        // White multiplied by the tint 0x3366FF is the tint itself, at full alpha.
        using (var bitmap = SKBitmap.Decode(tinted))
            Assert.Equal(new SKColor(0xFF3366FF), bitmap.GetPixel(8, 8));
        Assert.Equal(baked.BakedDirectory, Path.GetDirectoryName(circle));
        Assert.Equal(["red-circle", "white-square"], baked.Names.Order());
        Assert.Equal(0, raster.RenderCount);
        Assert.False(Directory.Exists(_art.CacheDir));
    }

    /// <summary>
    /// White-square was baked at 16 px but only with a tint, so the plain request misses: the tint
    /// is part of the key, as the size is. Blue-left is missing at any size and gets a different
    /// reason.
    /// </summary>
    [Theory]
    [InlineData("red-circle", 64, null, "not pre-rendered at 64 px")]
    [InlineData("white-square", 16, null, "not pre-rendered at 16 px")]
    [InlineData("blue-left", 32, null, "no icon named \"blue-left\"")]
    public void What_was_not_baked_is_an_error_and_is_never_rendered(string icon, int size, uint? tint, string reason)
    {
        var raster = new IconRasterizer(Bake(R("red-circle", 32), R("white-square", 16, 0x3366FF)), _art.CacheDir);

        Assert.Null(raster.GetPng(icon, size, out var error, tint));
        Assert.Contains(reason, error);
        Assert.Equal(0, raster.RenderCount);
    }

    [Fact]
    public void Unknown_icons_are_reported_and_left_out_and_a_second_bake_starts_afresh()
    {
        Assert.Empty(IconBaker.Bake(_set, [R("blue-left", 16)], BakedDir));

        // The good icon is still baked when another in the same request list fails. The file list
        // below has no blue-left_16.png, so a bake clears out what the previous one left.
        var errors = IconBaker.Bake(_set, [R("red-circle", 16), R("not-in-set", 16)], BakedDir);

        Assert.Contains(errors, e => e.Contains("not-in-set"));
        var baked = IconSet.Load(Path.Combine(BakedDir, IconBaker.IndexFileName));
        Assert.Equal(["red-circle"], baked.Names);
        Assert.Equal(["index.json", "red-circle_16.png"], Directory.GetFiles(BakedDir).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void The_locator_finds_a_baked_index_where_no_icon_set_was_copied()
    {
        Bake(R("red-circle", 32));
        var locator = new ArtLocator(null, _art.Dir);

        Assert.Equal(Path.Combine(BakedDir, IconBaker.IndexFileName), locator.FindIcons(out _));

        // With both present, the full icon set takes precedence over the baked index.
        File.WriteAllText(Path.Combine(_art.Dir, "art", ArtLocator.IconsFileName), ArtFixture.IconsJson);
        Assert.Equal(Path.Combine(_art.Dir, "art", ArtLocator.IconsFileName), locator.FindIcons(out _));
    }

    [Fact]
    public void An_index_read_without_its_folder_is_refused()
    {
        // Parse receives only text, so it has no folder in which to find the baked pictures; Load,
        // which is given a path, has one.
        var error = Assert.Throws<FormatException>(() => IconSet.Parse("""{ "prefix": "test", "baked": ["red-circle"] }"""));
        Assert.Contains("its folder", error.Message);
    }

    [Fact]
    public void With_rendering_switched_off_a_miss_is_an_error_and_no_file_appears()
    {
        // The set does contain red-circle, so the null below comes from the switch and not from a
        // missing icon.
        AppContext.SetSwitch(IconRasterizer.RenderingSwitch, false);
        var raster = new IconRasterizer(_set, _art.CacheDir);

        Assert.Null(raster.GetPng("red-circle", 32, out var error));
        Assert.Contains("pre-rendered icons only", error);
        Assert.False(Directory.Exists(_art.CacheDir));
    }
}
