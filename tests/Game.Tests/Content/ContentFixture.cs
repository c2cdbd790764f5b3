/*
 * Reads two JSON files in the constructor and keeps them as lookups that tests can query without
 * parsing again. The texture manifest fills two dictionaries under the same keys, one with the
 * icon name and one with icon and tint joined. The icon set is searched for on disk and is
 * optional. When either file is missing, the constructor goes on without it.
 */
using System.Text.Json;

namespace Game.Tests.Content;

/// <summary>The shipped texture manifest and, when the art packages are installed, the icon set's names.</summary>
public sealed class ContentFixture
{
    public readonly Dictionary<string, string> manifest = new();
    /// <summary>Icon plus tint: what a player actually sees.</summary>
    public readonly Dictionary<string, string> looks = new();
    /// <summary>
    /// Null means that no icon set was found, which differs from a set that was found but holds no
    /// names.
    /// </summary>
    public readonly HashSet<string>? iconNames;
    public readonly string? iconSetPath;

    public ContentFixture()
    {
        string manifestFile = Path.Combine(AppContext.BaseDirectory, "Resources", "Textures", "manifest.json");
        if (File.Exists(manifestFile))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(manifestFile));
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                // An entry may be an object or a bare string, and other kinds give "". For example
                // {"icon":"a","tint":"b"} yields "a" here and "ab" in looks, while the bare string
                // "a" yields "a" in both.
                string icon = p.Value.ValueKind == JsonValueKind.Object && p.Value.TryGetProperty("icon", out JsonElement i)
                    ? i.GetString() ?? ""
                    : p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() ?? "" : "";
                manifest[p.Name] = icon;
                string tint = p.Value.ValueKind == JsonValueKind.Object && p.Value.TryGetProperty("tint", out JsonElement t)
                    ? t.GetString() ?? "" : "";
                looks[p.Name] = icon + tint;
            }
        }

        iconSetPath = findIconSet();
        if (iconSetPath != null)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(iconSetPath));
            // Aliases count as names too, and matching is case-sensitive.
            iconNames = new HashSet<string>(StringComparer.Ordinal);
            foreach (string member in new[] { "icons", "aliases" })
                if (doc.RootElement.TryGetProperty(member, out JsonElement set))
                    foreach (JsonProperty p in set.EnumerateObject())
                        iconNames.Add(p.Name);
        }
    }

    // The icon set is an npm package: next to the binaries once the art build step ran, or in assets/.
    static string? findIconSet()
    {
        string copied = Path.Combine(AppContext.BaseDirectory, "art", "icons.json");
        if (File.Exists(copied))
            return copied;
        // Climbs from the binaries' folder to the drive root, and the nearest match wins.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string p = Path.Combine(dir.FullName, "assets", "node_modules", "@iconify-json", "fluent-emoji-flat", "icons.json");
            if (File.Exists(p))
                return p;
        }
        return null;
    }
}
