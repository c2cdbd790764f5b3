using System.Globalization;
using System.Text.Json;
using Engine.Art;

// Pre-renders, with the game's own rasteriser, every icon the texture manifest names (and the extra ones
// asked for), so the players' build ships pictures instead of the icon set and the renderer; and makes the
// application icons: a PNG for the Linux desktop entry and an .ico for the Windows executable.
//
//   ArtBake --icons icons.json --manifest manifest.json --size 256 [--also NAME@SIZE ...] --out DIR
//           [--app-icon NAME --app-icon-out DIR] [--expect-licence SPDX]
// Exit 1 when an icon the manifest names is missing from the set (a release would draw a placeholder), or
// when the icon package's info.json declares another licence than the one whose text the release ships.

var options = new Dictionary<string, List<string>>();
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (!args[i].StartsWith("--", StringComparison.Ordinal)) return Fail($"unexpected argument '{args[i]}'");
    if (!options.TryGetValue(args[i], out var values)) options[args[i]] = values = new();
    values.Add(args[i + 1]);
}
if (args.Length % 2 != 0) return Fail($"'{args[^1]}' has no value");
string? One(string name) => options.TryGetValue(name, out var v) ? v[^1] : null;

string? iconsPath = One("--icons"), manifestPath = One("--manifest"), outDir = One("--out");
if (iconsPath == null || manifestPath == null || outDir == null)
    return Fail("usage: ArtBake --icons icons.json --manifest manifest.json --size 256 [--also NAME@SIZE] --out DIR [--app-icon NAME --app-icon-out DIR]");
if (!int.TryParse(One("--size") ?? "256", NumberStyles.None, CultureInfo.InvariantCulture, out int size) || size <= 0 || size > IconRasterizer.MaxSize)
    return Fail("--size needs a whole number of pixels");

if (One("--expect-licence") is string expected)
{
    string info = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(iconsPath))!, "info.json");
    string? spdx = null;
    if (File.Exists(info))
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(info));
        if (doc.RootElement.TryGetProperty("license", out var l) && l.ValueKind == JsonValueKind.Object
            && l.TryGetProperty("spdx", out var s) && s.ValueKind == JsonValueKind.String)
            spdx = s.GetString();
    }
    if (spdx != expected)
        return Fail($"the icon set's licence is {spdx ?? "not stated"} in {info}, not {expected}: check the licence text the release ships");
}

var set = IconSet.Load(iconsPath);
var requests = new List<IconBaker.Request>();
using (var doc = JsonDocument.Parse(File.ReadAllText(manifestPath), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }))
{
    // The manifest's values: an icon name, or { "icon": name, "tint": "#RRGGBB" } (as the game reads it).
    foreach (var entry in doc.RootElement.EnumerateObject())
    {
        var v = entry.Value;
        string? icon = v.ValueKind == JsonValueKind.String ? v.GetString()
            : v.ValueKind == JsonValueKind.Object && v.TryGetProperty("icon", out var i) && i.ValueKind == JsonValueKind.String ? i.GetString() : null;
        if (string.IsNullOrEmpty(icon)) continue;
        uint? tint = null;
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("tint", out var t) && t.ValueKind == JsonValueKind.String)
            tint = ParseTint(t.GetString());
        requests.Add(new(icon, size, tint));
    }
}
foreach (string also in options.GetValueOrDefault("--also") ?? [])
{
    int at = also.LastIndexOf('@');
    if (at <= 0 || !int.TryParse(also[(at + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int alsoSize))
        return Fail($"--also {also}: write NAME@SIZE");
    requests.Add(new(also[..at], alsoSize));
}

var errors = IconBaker.Bake(set, requests, outDir);
foreach (string e in errors) Console.Error.WriteLine("ArtBake: " + e);
if (errors.Count > 0) return 1;
Console.WriteLine($"ArtBake: {requests.Distinct().Count()} pictures of {set.Prefix} in {outDir}");

if (One("--app-icon") is string appIcon)
{
    string appDir = One("--app-icon-out") ?? outDir;
    var icon = set.Get(appIcon);
    if (icon == null) return Fail($"--app-icon: no icon named \"{appIcon}\"");
    Directory.CreateDirectory(appDir);
    File.WriteAllBytes(Path.Combine(appDir, "sunmarket.png"), IconRasterizer.Render(icon, 256));
    WriteIco(Path.Combine(appDir, "sunmarket.ico"), [.. new[] { 16, 24, 32, 48, 64, 128, 256 }.Select(s => (s, IconRasterizer.Render(icon, s)))]);
    Console.WriteLine($"ArtBake: application icons from {appIcon} in {appDir}");
}
return 0;

static int Fail(string message)
{
    Console.Error.WriteLine("ArtBake: " + message);
    return 1;
}

// "#RRGGBB" or "#RRGGBBAA" (the alpha is not part of a tint), as the game parses it.
static uint? ParseTint(string? text)
{
    string s = text is ['#', .. var rest] ? rest : text ?? "";
    if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return null;
    return s.Length == 8 ? v >> 8 : v;
}

// An .ico of PNG images (read by Windows since Vista, and by the compiler's icon resource).
static void WriteIco(string path, (int Size, byte[] Png)[] images)
{
    using var stream = File.Create(path);
    using var w = new BinaryWriter(stream);
    w.Write((ushort)0);            // reserved
    w.Write((ushort)1);            // an icon
    w.Write((ushort)images.Length);
    int offset = 6 + 16 * images.Length;
    foreach (var (s, png) in images)
    {
        w.Write((byte)(s >= 256 ? 0 : s)); // 0 means 256
        w.Write((byte)(s >= 256 ? 0 : s));
        w.Write((byte)0);          // no palette
        w.Write((byte)0);
        w.Write((ushort)1);        // planes
        w.Write((ushort)32);       // bits per pixel
        w.Write(png.Length);
        w.Write(offset);
        offset += png.Length;
    }
    foreach (var (_, png) in images) w.Write(png);
}
