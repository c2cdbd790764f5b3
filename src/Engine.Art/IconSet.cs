/*
 * Reads an icon set from JSON into a name-to-icon dictionary that is complete before the
 * constructor runs and is not changed afterwards. Load and both Parse overloads hand the root
 * element to FromDocument, which takes one of two paths: a "baked" list becomes icons without
 * bodies plus the folder of their pictures, while an "icons" object becomes full icons. Aliases
 * are resolved last, against the icons already read, so lookups never follow a parent link.
 * IconRasterizer checks BakedDirectory to decide between serving a picture and rendering a body.
 */
using System.Text.Json;

namespace Engine.Art;

/// <summary>
/// An iconify JSON icon set: <c>prefix</c>, <c>icons</c> {name: {body, width?, height?, left?, top?}},
/// set-wide default <c>width</c>/<c>height</c>/<c>left</c>/<c>top</c>, and <c>aliases</c> {name: {parent, ...}}.
/// Or the index of a pre-rendered set (<see cref="IconBaker"/>): <c>prefix</c> and <c>baked</c> [names], the
/// PNG files beside it; its icons have no bodies and <see cref="BakedDirectory"/> says where the pictures are.
/// </summary>
public sealed class IconSet
{
    // Alias chains longer than this are treated as broken (guards against cycles).
    const int MaxAliasDepth = 8;

    /// <summary>
    /// Keys compare ordinally, so lookups are case-sensitive. Aliases sit here as full entries
    /// beside real icons and are counted with them.
    /// </summary>
    readonly Dictionary<string, IconData> _icons;

    public string Prefix { get; }
    public int Count => _icons.Count;
    public IEnumerable<string> Names => _icons.Keys;

    /// <summary>The folder of the pictures when this is a pre-rendered set; null for a set of SVG bodies.</summary>
    public string? BakedDirectory { get; }

    IconSet(string prefix, Dictionary<string, IconData> icons, string? bakedDirectory = null)
    {
        Prefix = prefix;
        _icons = icons;
        BakedDirectory = bakedDirectory;
    }

    public bool Contains(string name) => _icons.ContainsKey(name);

    public IconData? Get(string name) => _icons.TryGetValue(name, out var icon) ? icon : null;

    /// <summary>
    /// Only this entry point passes a folder on, so a pre-rendered index can be read here but not
    /// through Parse. The path is made absolute first, so BakedDirectory stays right if the working
    /// directory changes later.
    /// </summary>
    public static IconSet Load(string path)
    {
        using var stream = File.OpenRead(path);
        using var doc = JsonDocument.Parse(stream);
        return FromDocument(doc.RootElement, Path.GetDirectoryName(Path.GetFullPath(path)));
    }

    public static IconSet Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return FromDocument(doc.RootElement, null);
    }

    public static IconSet Parse(Stream json)
    {
        using var doc = JsonDocument.Parse(json);
        return FromDocument(doc.RootElement, null);
    }

    static IconSet FromDocument(JsonElement root, string? folder)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new FormatException("icon set: the root is not a JSON object");
        string prefix = root.TryGetProperty("prefix", out var p) && p.ValueKind == JsonValueKind.String
            ? p.GetString()! : "";
        // Tested before "icons": a root that has both is treated as a pre-rendered index.
        if (root.TryGetProperty("baked", out var baked))
            return FromBakedIndex(prefix, baked, folder);
        if (!root.TryGetProperty("icons", out var icons) || icons.ValueKind != JsonValueKind.Object)
            throw new FormatException("icon set: no \"icons\" object");

        // A set that gives only a width is square: width 32 without height makes both 32, and
        // neither makes 16 by 16. An icon with its own width but no height still takes the set's
        // height, not its own width.
        double defWidth = Number(root, "width", 16);
        double defHeight = Number(root, "height", defWidth);
        double defLeft = Number(root, "left", 0);
        double defTop = Number(root, "top", 0);

        var result = new Dictionary<string, IconData>(StringComparer.Ordinal);
        foreach (var entry in icons.EnumerateObject())
        {
            var v = entry.Value;
            // An entry without a string body is skipped, so one malformed icon does not reject the
            // whole set.
            if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("body", out var body)
                || body.ValueKind != JsonValueKind.String)
                continue;
            result[entry.Name] = new IconData(
                entry.Name,
                body.GetString()!,
                Number(v, "left", defLeft),
                Number(v, "top", defTop),
                Number(v, "width", defWidth),
                Number(v, "height", defHeight),
                Bool(v, "hFlip"),
                Bool(v, "vFlip"),
                (int)Number(v, "rotate", 0));
        }

        // Runs after the icons loop because every alias must end at a body read there.
        if (root.TryGetProperty("aliases", out var aliases) && aliases.ValueKind == JsonValueKind.Object)
        {
            foreach (var alias in aliases.EnumerateObject())
            {
                var resolved = ResolveAlias(alias.Name, aliases, result);
                // A broken alias is left out without an error; if a real icon has the same name,
                // that icon stays.
                if (resolved != null)
                    result[alias.Name] = resolved;
            }
        }

        return new IconSet(prefix, result);
    }

    static IconSet FromBakedIndex(string prefix, JsonElement baked, string? folder)
    {
        if (folder == null)
            throw new FormatException("icon set: a pre-rendered index is read from its folder (IconSet.Load), where its pictures are");
        if (baked.ValueKind != JsonValueKind.Array)
            throw new FormatException("icon set: \"baked\" is not a list of icon names");
        var result = new Dictionary<string, IconData>(StringComparer.Ordinal);
        foreach (var name in baked.EnumerateArray())
        {
            // The empty body and zero sizes are never drawn: IconRasterizer.GetPng returns the
            // picture file for such a set before it reaches Render, which rejects an empty body.
            if (name.ValueKind == JsonValueKind.String && name.GetString() is { Length: > 0 } n)
                result[n] = new IconData(n, "", 0, 0, 0, 0);
        }
        return new IconSet(prefix, result, folder);
    }

    // Walks parent links up to a real icon; flips toggle and rotations add up along the way,
    // and the nearest explicit width/height/left/top wins.
    static IconData? ResolveAlias(string name, JsonElement aliases, Dictionary<string, IconData> icons)
    {
        bool hFlip = false, vFlip = false;
        int rotate = 0;
        double? left = null, top = null, width = null, height = null;
        string current = name;

        for (int depth = 0; depth < MaxAliasDepth; depth++)
        {
            if (!aliases.TryGetProperty(current, out var a) || a.ValueKind != JsonValueKind.Object)
                return null;
            // XOR makes two flips along the chain cancel out, whereas ??= below keeps the first
            // value met, the one nearest to the requested alias.
            hFlip ^= Bool(a, "hFlip");
            vFlip ^= Bool(a, "vFlip");
            rotate += (int)Number(a, "rotate", 0);
            left ??= Optional(a, "left");
            top ??= Optional(a, "top");
            width ??= Optional(a, "width");
            height ??= Optional(a, "height");

            if (!a.TryGetProperty("parent", out var parentEl) || parentEl.ValueKind != JsonValueKind.String)
                return null;
            string parent = parentEl.GetString()!;
            // The parent ends the walk only if it is not an alias too. The dictionary already
            // holds aliases resolved earlier, so this test keeps the result independent of their
            // order in the file.
            if (icons.TryGetValue(parent, out var icon) && !aliases.TryGetProperty(parent, out _))
            {
                return new IconData(
                    name,
                    icon.Body,
                    left ?? icon.Left,
                    top ?? icon.Top,
                    width ?? icon.Width,
                    height ?? icon.Height,
                    icon.HFlip ^ hFlip,
                    icon.VFlip ^ vFlip,
                    (icon.Rotate + rotate) % 4);
            }
            current = parent;
        }
        // Reached after eight alias entries, the requested one included, without meeting a real
        // icon, as happens in a cycle.
        return null;
    }

    static double Number(JsonElement obj, string prop, double fallback) =>
        Optional(obj, prop) ?? fallback;

    /// <summary>
    /// A value of another type, such as the string "20", counts as absent. The element must be a
    /// JSON object, since TryGetProperty throws on other kinds; callers check that first.
    /// </summary>
    static double? Optional(JsonElement obj, string prop) =>
        obj.TryGetProperty(prop, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : null;

    static bool Bool(JsonElement obj, string prop) =>
        obj.TryGetProperty(prop, out var v) && v.ValueKind == JsonValueKind.True;
}
