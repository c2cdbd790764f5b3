/*
 * Checks how texture paths turn into icon sprites, using a one-icon set and a small manifest. The
 * constructor writes the set to a temporary folder; each test then registers IconSprites, loads by
 * path through Resources and, where it needs the picture, calls PngFactory itself in the role of a
 * drawing backend. AudioHost supplies the running engine and catches the log lines that explain a
 * fallback. Each test has its own folder, cache and log, because xUnit builds a new instance for
 * each.
 */
using Engine.Art;
using Engine.Assets;
using Engine.Core;
using Game.Art;
using Game.Tests.audio;

namespace Game.Tests.art;

public class IconSpritesTests : IDisposable
{
    const string IconsJson = """
        { "prefix": "t", "width": 16, "height": 16, "icons": {
            "white": { "body": "<rect width=\"16\" height=\"16\" fill=\"#ffffff\"/>" } } }
        """;

    /// <summary>
    /// One entry per case: a bare icon name, an icon with a tint, and a name that IconsJson does
    /// not define.
    /// </summary>
    const string ManifestJson = """
        {
          "Textures/ProductIcon/1001": "white",
          "Textures/ItemsIcon/Gold": { "icon": "white", "tint": "#FFCC00" },
          "Textures/ProductIcon/9999": "not-in-the-set"
        }
        """;

    readonly string _dir = TestFolder.NewPath("icons-");
    readonly AudioHost _host = new();

    string ArtDir => Path.Combine(_dir, "art");
    /// <summary>
    /// Not created by the constructor, so its existence shows that something was rendered.
    /// </summary>
    string CacheDir => Path.Combine(_dir, "cache");

    public IconSpritesTests()
    {
        Directory.CreateDirectory(ArtDir);
        File.WriteAllText(Path.Combine(ArtDir, "icons.json"), IconsJson);
    }

    /// <summary>
    /// The host goes first, then its files. A folder that is still in use is left behind rather
    /// than failing the test.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    void RegisterWithArt() =>
        IconSprites.Register(new ArtLocator(ArtDir, _dir), CacheDir, manifestJson: ManifestJson);

    [Fact]
    public void A_mapped_path_gives_an_icon_sprite_rendered_only_when_a_backend_asks()
    {
        RegisterWithArt();

        var sprite = Resources.Load<Sprite>("Textures/ProductIcon/1001")!;
        // A whole frame passes with the headless backend, which is the chance for an unwanted
        // early render to show up.
        _host.Step();

        Assert.False(sprite.IsPlaceholder);
        Assert.Equal((IconSprites.IconSize, IconSprites.IconSize), (sprite.texture.width, sprite.texture.height));
        Assert.False(Directory.Exists(CacheDir)); // headless: nothing rendered

        string? png = sprite.texture.PngFactory!();
        Assert.Equal(Path.Combine(CacheDir, $"white_{IconSprites.IconSize}.png"), png);
        Assert.True(File.Exists(png));
    }

    [Fact]
    public void A_tinted_entry_renders_its_own_tinted_file()
    {
        RegisterWithArt();

        var gold = Resources.Load<Texture2D>("Textures/ItemsIcon/Gold")!;

        // The tint joins the file name in lower case without its "#", so plain and tinted versions
        // of one icon do not share a cache file.
        Assert.Equal(Path.Combine(CacheDir, $"white_{IconSprites.IconSize}_ffcc00.png"), gold.PngFactory!());
    }

    [Fact]
    public void Paths_outside_the_manifest_and_unknown_icons_fall_back_with_a_reason()
    {
        RegisterWithArt();

        var unmapped = Resources.Load<Sprite>("Textures/RoleHead/nobody")!;
        var unknown = Resources.Load<Sprite>("Textures/ProductIcon/9999")!;

        // An unmapped path is a placeholder at once, labelled with its last segment. A mapped path
        // with an unknown icon shows its failure as a null from the factory, so that call comes
        // before the logs are read.
        Assert.True(unmapped.IsPlaceholder);
        Assert.Equal("nobody", unmapped.PlaceholderLabel);
        Assert.Null(unknown.texture.PngFactory!());
        Assert.Single(_host.Logs, l => l.Contains("Textures/RoleHead/nobody is not in the texture manifest"));
        Assert.Single(_host.Logs, l => l.Contains("no icon named \"not-in-the-set\""));
    }

    [Fact]
    public void Without_the_art_every_sprite_is_a_placeholder_and_the_log_says_why_once()
    {
        // A null icon folder and a "bin" folder that was never made leave nothing to find, while
        // the manifest is still known.
        IconSprites.Register(new ArtLocator(null, Path.Combine(_dir, "bin")), CacheDir, manifestJson: ManifestJson);

        var a = Resources.Load<Sprite>("Textures/ProductIcon/1001")!;
        var b = Resources.Load<Sprite>("Textures/ItemsIcon/Gold")!;

        Assert.True(a.IsPlaceholder && b.IsPlaceholder);
        // The label is the manifest's icon name, not "1001" from the path, and the tint #FFCC00
        // becomes the placeholder's colour.
        Assert.Equal("white", a.PlaceholderLabel);
        Assert.Equal(Color.FromBytes(0xFF, 0xCC, 0x00), b.texture.PlaceholderColor);
        Assert.Single(_host.Logs, l => l.StartsWith("IconSprites: no icon art", StringComparison.Ordinal));
        Assert.NotNull(IconSprites.MissingArtReason);
    }

    [Fact]
    public void Every_icon_the_packaged_manifest_names_is_in_the_icon_set()
    {
        var iconsPath = ArtLocator.Default.FindIcons(out _);
        if (iconsPath == null) return; // the art packages are not installed here; the game draws placeholders
        var set = IconSet.Load(iconsPath);

        var manifest = IconSprites.LoadManifest(Resources.LoadText(IconSprites.ManifestPath));

        // An empty manifest would also give an empty list of misses, so it is ruled out first.
        Assert.NotEmpty(manifest);
        var missing = manifest.Where(e => !set.Contains(e.Value.Icon)).Select(e => $"{e.Key} → {e.Value.Icon}").ToList();
        Assert.Empty(missing);
    }
}
