using System.Text.Json;
using Engine.Art;
using Engine.Assets;
using Engine.Core;
using Game.Shell;

namespace Game.Art;

/// <summary>
/// Answers "Textures/..." sprite loads from the texture manifest: each path names an icon of the
/// icon set, optionally tinted. Pixels are rendered only when a real backend first draws the texture,
/// so headless runs never touch the art. Missing art gives drawn placeholders and one log line.
/// </summary>
public static class IconSprites
{
    public const string PathPrefix = "Textures/";
    public const string ManifestPath = "Textures/manifest";
    /// <summary>Pixel size icons are rendered at: sharp at the largest size the board draws them.</summary>
    public const int IconSize = 256;

    const string LogPrefix = "IconSprites: ";

    static Dictionary<string, IconEntry> _manifest = new(StringComparer.Ordinal);
    static Lazy<IconRasterizer?> _rasterizer = new(() => null);
    static string? _iconsPath;
    static readonly HashSet<string> Reported = new(StringComparer.Ordinal);
    static readonly object ReportLock = new();

    /// <summary>Why icons are not drawn, or null when the art was found.</summary>
    public static string? MissingArtReason { get; private set; }

    // Back to nothing registered; the boot registers again right after.
    [GameReset]
    static void Reset()
    {
        lock (ReportLock) Reported.Clear();
        _manifest = new(StringComparer.Ordinal);
        _rasterizer = new(() => null);
        _iconsPath = null;
        _cacheRoot = null;
        MissingArtReason = null;
    }

    /// <summary>The manifest as loaded (texture path → icon).</summary>
    public static IReadOnlyDictionary<string, IconEntry> Manifest => _manifest;

    /// <summary>
    /// Reads the manifest, finds the art and installs the sprite provider (after the host starts: a new host
    /// drops providers). With <paramref name="prewarm"/> (by default: when a real backend draws) every icon of
    /// the manifest is rendered into the cache on the thread pool, so the first frames do not stall.
    /// <paramref name="manifestJson"/> replaces the packaged manifest (tests).
    /// </summary>
    public static void Register(ArtLocator? locator = null, string? cacheDir = null, bool? prewarm = null, string? manifestJson = null)
    {
        lock (ReportLock) Reported.Clear();
        _manifest = LoadManifest(manifestJson ?? Resources.LoadText(ManifestPath));

        _iconsPath = (locator ?? ArtLocator.Default).FindIcons(out var reason);
        MissingArtReason = _iconsPath == null ? reason : null;
        if (_iconsPath == null)
            Debug.Log(LogPrefix + "no icon art, drawing placeholders: " + reason);

        string dir = cacheDir ?? Path.Combine(Application.persistentDataPath, "cache", "icons");
        // The cache in the data folder follows its rules: a link on the way would write and read outside it.
        _cacheRoot = cacheDir == null ? Application.persistentDataPath : null;
        string? iconsPath = _iconsPath;
        _rasterizer = new Lazy<IconRasterizer?>(() => CreateRasterizer(iconsPath, dir), LazyThreadSafetyMode.ExecutionAndPublication);

        Resources.AddProvider(PathPrefix, Provide);

        if ((prewarm ?? EngineHost.Current?.Backend.IsHeadless == false) && iconsPath != null)
            Task.Run(Prewarm);
    }

    /// <summary>Parses the manifest: values are an icon name, or { "icon": name, "tint": "#RRGGBB" }.</summary>
    public static Dictionary<string, IconEntry> LoadManifest(string? json)
    {
        var result = new Dictionary<string, IconEntry>(StringComparer.Ordinal);
        if (string.IsNullOrWhiteSpace(json))
        {
            Debug.LogWarning(LogPrefix + "no texture manifest at " + ManifestPath);
            return result;
        }
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var entry = p.Value.ValueKind switch
                {
                    JsonValueKind.String => new IconEntry(p.Value.GetString()!, null),
                    JsonValueKind.Object => FromObject(p.Name, p.Value),
                    _ => null,
                };
                if (entry != null && entry.Icon.Length > 0) result[p.Name] = entry;
            }
        }
        catch (JsonException e)
        {
            Debug.LogError(LogPrefix + "the texture manifest is not valid JSON: " + e.Message);
        }
        return result;
    }

    static IconEntry? FromObject(string path, JsonElement o)
    {
        string icon = o.TryGetProperty("icon", out var i) && i.ValueKind == JsonValueKind.String ? i.GetString()! : "";
        Color? tint = null;
        if (o.TryGetProperty("tint", out var t) && t.ValueKind == JsonValueKind.String)
        {
            if (Color.TryParseHex(t.GetString(), out var c)) tint = c;
            else Debug.LogWarning($"{LogPrefix}{path}: tint \"{t.GetString()}\" is not #RRGGBB; ignored");
        }
        return new IconEntry(icon, tint);
    }

    static object? Provide(string path, Type type)
    {
        if (type != typeof(Sprite) && type != typeof(Texture2D) && type != typeof(object)) return null;
        var sprite = CreateSprite(path);
        return type == typeof(Texture2D) ? sprite.texture : sprite;
    }

    /// <summary>The sprite for a texture path: a lazily rendered icon, or a placeholder saying why not.</summary>
    public static Sprite CreateSprite(string path)
    {
        string label = path.LastIndexOf('/') is int slash && slash >= 0 ? path[(slash + 1)..] : path;
        if (!_manifest.TryGetValue(path, out var entry))
        {
            ReportOnce(path, $"{path} is not in the texture manifest; drawing a placeholder");
            return Sprite.CreatePlaceholder(path, PlaceholderColor(path), label);
        }
        if (_iconsPath == null)
            return Sprite.CreatePlaceholder(path, entry.Tint ?? PlaceholderColor(entry.Icon), entry.Icon);

        var icon = entry.Icon;
        uint? tint = entry.Tint is Color c ? Rgb(c) : null;
        var texture = new Texture2D(icon, IconSize, IconSize, () => RenderPng(path, icon, tint));
        return Sprite.Whole(texture);
    }

    // Runs when a real backend first needs the pixels; null makes the backend fall back.
    static string? RenderPng(string path, string icon, uint? tint)
    {
        var raster = _rasterizer.Value;
        if (raster == null) return null;
        var png = raster.GetPng(icon, IconSize, out var error, tint);
        if (png == null) ReportOnce(path, $"{path}: {error}");
        // A pipe or a link in the cache's place would hang or redirect the texture load: drawn as a placeholder.
        else if (_cacheRoot != null && Engine.Storage.FileKind.Of(png) != Engine.Storage.PathKind.Regular)
        {
            ReportOnce(path, $"{path}: the cached {png} is {Engine.Storage.FileKind.Describe(Engine.Storage.FileKind.Of(png))}, not a regular file");
            return null;
        }
        return png;
    }

    static string? _cacheRoot;

    static IconRasterizer? CreateRasterizer(string? iconsPath, string cacheDir)
    {
        if (iconsPath == null) return null;
        string? root = _cacheRoot;
        if (root != null && Game.Shell.SafeFile.CheckNoLinks(root, Path.GetRelativePath(root, cacheDir).Replace('\\', '/')) is string refused)
        {
            ReportOnce(cacheDir, $"the icon cache {cacheDir} is refused ({refused}); drawing placeholders");
            return null;
        }
        try
        {
            return new IconRasterizer(() => IconSet.Load(iconsPath), cacheDir);
        }
        catch (Exception e)
        {
            ReportOnce(iconsPath, $"the icon set {iconsPath} could not be read ({e.Message}); drawing placeholders");
            return null;
        }
    }

    static void Prewarm()
    {
        try
        {
            var raster = _rasterizer.Value;
            if (raster == null) return;
            foreach (var entry in _manifest.Values.Distinct())
                raster.GetPng(entry.Icon, IconSize, out _, entry.Tint is Color c ? Rgb(c) : null);
        }
        catch (Exception e)
        {
            // A cache that did not fill is only slower; the draw path renders what it needs.
            ReportOnce("prewarm", "pre-rendering icons stopped: " + e.Message);
        }
    }

    static void ReportOnce(string key, string message)
    {
        lock (ReportLock)
            if (!Reported.Add(key)) return;
        Debug.Log(LogPrefix + message);
    }

    static uint Rgb(Color c) =>
        ((uint)Math.Clamp((int)MathF.Round(c.r * 255), 0, 255) << 16)
        | ((uint)Math.Clamp((int)MathF.Round(c.g * 255), 0, 255) << 8)
        | (uint)Math.Clamp((int)MathF.Round(c.b * 255), 0, 255);

    // A stable, soft colour per name, so placeholders of different items can be told apart.
    static Color PlaceholderColor(string key)
    {
        uint h = 2166136261;
        foreach (char ch in key) h = (h ^ ch) * 16777619;
        float hue = (h % 360) / 360f;
        return FromHsv(hue, 0.35f, 0.9f);
    }

    static Color FromHsv(float h, float s, float v)
    {
        float r = Channel(5), g = Channel(3), b = Channel(1);
        return new Color(r, g, b, 1f);

        float Channel(float n)
        {
            float k = (n + h * 6f) % 6f;
            return v - v * s * Math.Max(0f, Math.Min(k, Math.Min(4f - k, 1f)));
        }
    }
}
