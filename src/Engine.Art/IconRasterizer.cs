using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using SkiaSharp;
using Svg.Skia;

namespace Engine.Art;

/// <summary>
/// Renders icons of an <see cref="IconSet"/> to square PNG files with a transparent background,
/// cached as <c>&lt;cacheDir&gt;/&lt;name&gt;_&lt;size&gt;.png</c>. Safe to call from thread-pool tasks.
/// A pre-rendered set (<see cref="IconSet.BakedDirectory"/>) is served from its own files and never rendered.
/// </summary>
public sealed class IconRasterizer
{
    public const int MaxSize = 2048;

    /// <summary>
    /// Off in the players' build, whose icons are all pre-rendered: the trimmer then drops the renderer and
    /// SkiaSharp with it.
    /// </summary>
    public const string RenderingSwitch = "Engine.Art.IconRasterizer.IsRenderingSupported";

    [FeatureSwitchDefinition(RenderingSwitch)]
    public static bool IsRenderingSupported => !AppContext.TryGetSwitch(RenderingSwitch, out bool on) || on;

    // Svg.Skia's parser keeps shared state; one render at a time is plenty for a cache that fills once.
    static readonly object RenderLock = new();

    readonly Lazy<IconSet> _set;
    readonly ConcurrentDictionary<string, object> _fileLocks = new(StringComparer.Ordinal);

    public string CacheDirectory { get; }

    /// <summary>Number of icons actually rendered (not served from the cache) by this instance.</summary>
    public int RenderCount => _renderCount;
    int _renderCount;

    public IconRasterizer(IconSet set, string cacheDirectory)
    {
        ArgumentNullException.ThrowIfNull(set);
        _set = new Lazy<IconSet>(set);
        CacheDirectory = cacheDirectory ?? throw new ArgumentNullException(nameof(cacheDirectory));
    }

    /// <summary>
    /// Loads the set only when an icon is missing from the cache: with a warm cache the (large) set is never parsed.
    /// A load that fails is reported by every call that needed it.
    /// </summary>
    public IconRasterizer(Func<IconSet> loadSet, string cacheDirectory)
    {
        ArgumentNullException.ThrowIfNull(loadSet);
        _set = new Lazy<IconSet>(loadSet, LazyThreadSafetyMode.ExecutionAndPublication);
        CacheDirectory = cacheDirectory ?? throw new ArgumentNullException(nameof(cacheDirectory));
    }

    /// <summary>Whether the icon set has been loaded (it is not while every request is served from the cache).</summary>
    public bool SetLoaded => _set.IsValueCreated;

    /// <summary>The file a rendered icon is cached in, whether it exists yet or not.</summary>
    public string CachePath(string name, int size, uint? tint = null) =>
        Path.Combine(CacheDirectory, tint is uint t
            ? $"{SafeFileName(name)}_{size}_{t & 0xFFFFFF:x6}.png"
            : $"{SafeFileName(name)}_{size}.png");

    /// <summary>
    /// Returns the path of a PNG of the icon at <paramref name="size"/> × <paramref name="size"/> pixels,
    /// rendering it first if it is not cached. A <paramref name="tint"/> (0xRRGGBB) multiplies the colours,
    /// keeping the shading. Returns null (with a reason) for an unknown icon or a failed render.
    /// </summary>
    public string? GetPng(string name, int size, out string? error, uint? tint = null)
    {
        error = null;
        if (size <= 0 || size > MaxSize)
        {
            error = $"icon size {size} is outside 1..{MaxSize}";
            return null;
        }
        // The cache answers first: its files are named after the icon, so a hit needs no set.
        string path = CachePath(name, size, tint);
        if (File.Exists(path))
            return path;

        IconSet set;
        try { set = _set.Value; }
        catch (Exception e)
        {
            error = $"the icon set could not be read ({e.Message})";
            return null;
        }
        var icon = set.Get(name);
        if (icon == null)
        {
            error = $"no icon named \"{name}\" in the set \"{set.Prefix}\"";
            return null;
        }
        if (set.BakedDirectory is string baked)
        {
            string file = Path.Combine(baked, Path.GetFileName(path));
            if (File.Exists(file)) return file;
            error = $"icon \"{name}\" was not pre-rendered at {size} px{(tint is uint tt ? $" tinted {tt & 0xFFFFFF:x6}" : "")} (no {file})";
            return null;
        }
        if (!IsRenderingSupported)
        {
            error = $"icon \"{name}\" cannot be rendered: this build draws pre-rendered icons only";
            return null;
        }

        lock (_fileLocks.GetOrAdd(path, _ => new object()))
        {
            if (File.Exists(path))
                return path;
            try
            {
                byte[] png = Render(icon, size, tint);
                Directory.CreateDirectory(CacheDirectory);
                // Write aside and move in, so a reader never sees half a file.
                string temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
                try
                {
                    File.WriteAllBytes(temp, png);
                    File.Move(temp, path, overwrite: true);
                }
                catch
                {
                    // A full disk must not leave half files behind for every retry.
                    try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
                    throw;
                }
                Interlocked.Increment(ref _renderCount);
                return path;
            }
            catch (Exception e)
            {
                error = $"rendering icon \"{name}\" failed: {e.Message}";
                return null;
            }
        }
    }

    public string? GetPng(string name, int size, uint? tint = null) => GetPng(name, size, out _, tint);

    /// <summary>Renders the icon to PNG bytes, fitted and centred in a square of <paramref name="size"/> pixels.</summary>
    public static byte[] Render(IconData icon, int size, uint? tint = null)
    {
        if (icon.Body.Length == 0)
            throw new InvalidDataException($"icon \"{icon.Name}\" has no SVG body");
        string document = IconSvg.ToDocument(icon);
        lock (RenderLock)
        {
            using var svg = new SKSvg();
            var picture = svg.FromSvg(document) ?? throw new InvalidDataException("the SVG body did not parse");

            var bounds = picture.CullRect;
            float w = bounds.Width > 0 ? bounds.Width : (float)icon.Width;
            float h = bounds.Height > 0 ? bounds.Height : (float)icon.Height;
            float scale = size / Math.Max(w, h);

            var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException("no raster surface");
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            canvas.Translate((size - w * scale) / 2f, (size - h * scale) / 2f);
            canvas.Scale(scale);
            canvas.Translate(-bounds.Left, -bounds.Top);
            if (tint is uint t)
            {
                using var paint = new SKPaint
                {
                    ColorFilter = SKColorFilter.CreateBlendMode(new SKColor(0xFF000000 | t), SKBlendMode.Modulate),
                };
                canvas.DrawPicture(picture, paint);
            }
            else
            {
                canvas.DrawPicture(picture);
            }
            canvas.Flush();

            using var image = surface.Snapshot();
            using var data = image.Encode(SKEncodedImageFormat.Png, 100);
            return data.ToArray();
        }
    }

    // Icon names come from content files; keep them from steering the path outside the cache folder.
    // A name that had to be changed carries a hash of the original, so "a.b" and "a_b" never share a file.
    static string SafeFileName(string name)
    {
        Span<char> buffer = name.Length <= 128 ? stackalloc char[name.Length] : new char[name.Length];
        bool changed = false;
        uint hash = 2166136261;
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            hash = (hash ^ c) * 16777619;
            bool safe = char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_';
            changed |= !safe;
            buffer[i] = safe ? c : '_';
        }
        return changed ? $"{new string(buffer)}~{hash:x8}" : new string(buffer);
    }
}
