using System.Text.Json;

namespace Engine.Art;

/// <summary>
/// Pre-renders icons for a build that ships pictures instead of the icon set: one PNG per request, named as
/// <see cref="IconRasterizer.CachePath"/> names it, and <see cref="IndexFileName"/> listing the icons, which
/// <see cref="IconSet.Load"/> reads as a set without bodies.
/// </summary>
public static class IconBaker
{
    public const string IndexFileName = "index.json";

    /// <summary>One picture: an icon at a size, optionally tinted (0xRRGGBB).</summary>
    public readonly record struct Request(string Name, int Size, uint? Tint = null);

    /// <summary>
    /// Empties <paramref name="outDir"/>, renders every request into it and writes the index. Returns one line per
    /// request that could not be rendered (an unknown icon, a failed render); the index lists the others.
    /// </summary>
    public static List<string> Bake(IconSet set, IEnumerable<Request> requests, string outDir)
    {
        ArgumentNullException.ThrowIfNull(set);
        if (set.BakedDirectory != null)
            throw new ArgumentException("the set is already pre-rendered; bake from the set of SVG bodies", nameof(set));

        // Fresh every time: a picture left from an older icon set must not pass for a new one.
        if (Directory.Exists(outDir)) Directory.Delete(outDir, recursive: true);
        Directory.CreateDirectory(outDir);

        var raster = new IconRasterizer(set, outDir);
        var names = new SortedSet<string>(StringComparer.Ordinal);
        var errors = new List<string>();
        foreach (var r in requests.Distinct())
        {
            if (raster.GetPng(r.Name, r.Size, out var error, r.Tint) == null)
                errors.Add(error ?? $"icon \"{r.Name}\" at {r.Size} px was not rendered");
            else
                names.Add(r.Name);
        }

        var index = new Dictionary<string, object> { ["prefix"] = set.Prefix, ["baked"] = names };
        File.WriteAllText(Path.Combine(outDir, IndexFileName),
            JsonSerializer.Serialize(index, IndexJson) + "\n");
        return errors;
    }

    static readonly JsonSerializerOptions IndexJson = new() { WriteIndented = true };
}
