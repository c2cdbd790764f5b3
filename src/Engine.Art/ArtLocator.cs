namespace Engine.Art;

/// <summary>
/// Finds the icon set and the Fredoka fonts. Looks, in order, in the folder named by
/// <c>SUNMARKET_ART_DIR</c>, in <c>art/</c> next to the binaries (where the build copies them),
/// and in <c>assets/node_modules</c> of a checkout found by walking up from the binaries.
/// In an art folder the icon set is <c>icons.json</c> or, in the players' build, the index of the
/// pre-rendered icons, <c>icons/index.json</c> (both load with <see cref="IconSet.Load"/>).
/// Every lookup returns null when nothing is found, with a reason for the log.
/// </summary>
public sealed class ArtLocator
{
    public const string EnvironmentVariable = "SUNMARKET_ART_DIR";
    public const string IconsFileName = "icons.json";
    public const string DefaultFontFile = "Fredoka_500Medium.ttf";
    /// <summary>Folder of the pre-rendered icons in an art folder; its index is <see cref="IconBaker.IndexFileName"/>.</summary>
    public const string BakedIconsDir = "icons";

    // Layout of the npm packages below assets/node_modules.
    const string IconPackageDir = "@iconify-json/fluent-emoji-flat";
    const string FontPackageDir = "@expo-google-fonts/fredoka";

    readonly string? _envDir;
    readonly string _baseDir;

    public static ArtLocator Default { get; } =
        new(Environment.GetEnvironmentVariable(EnvironmentVariable), AppContext.BaseDirectory);

    public ArtLocator(string? envDirectory, string baseDirectory)
    {
        _envDir = string.IsNullOrWhiteSpace(envDirectory) ? null : envDirectory;
        _baseDir = baseDirectory;
    }

    /// <summary>
    /// Path of the iconify icons.json or of a pre-rendered index, or null with <paramref name="reason"/> saying
    /// where it looked.
    /// </summary>
    public string? FindIcons(out string reason)
    {
        var tried = new List<string>();
        foreach (var artDir in ArtDirectories())
        {
            foreach (string candidate in (string[])[Path.Combine(artDir, IconsFileName), Path.Combine(artDir, BakedIconsDir, IconBaker.IndexFileName)])
            {
                if (File.Exists(candidate)) { reason = "found " + candidate; return candidate; }
                tried.Add(candidate);
            }
        }
        var modules = FindNodeModules();
        if (modules != null)
        {
            string candidate = Path.Combine(modules, IconPackageDir, IconsFileName);
            if (File.Exists(candidate)) { reason = "found " + candidate; return candidate; }
            tried.Add(candidate);
        }
        reason = NotFound("the icon set " + IconsFileName, tried, modules);
        return null;
    }

    /// <summary>Path of one Fredoka font file (e.g. "Fredoka_400Regular.ttf"), or null with a reason.</summary>
    public string? FindFont(string fileName, out string reason)
    {
        if (fileName.IndexOfAny(['/', '\\']) >= 0 || fileName.Contains(".."))
        {
            reason = $"\"{fileName}\" is not a plain font file name";
            return null;
        }
        var tried = new List<string>();
        foreach (var artDir in ArtDirectories())
        {
            string candidate = Path.Combine(artDir, "fonts", fileName);
            if (File.Exists(candidate)) { reason = "found " + candidate; return candidate; }
            tried.Add(candidate);
        }
        var modules = FindNodeModules();
        if (modules != null)
        {
            // The package keeps each weight in a folder named after it: 400Regular/Fredoka_400Regular.ttf.
            string weight = Path.GetFileNameWithoutExtension(fileName);
            int underscore = weight.IndexOf('_');
            string folder = underscore >= 0 ? weight[(underscore + 1)..] : weight;
            string candidate = Path.Combine(modules, FontPackageDir, folder, fileName);
            if (File.Exists(candidate)) { reason = "found " + candidate; return candidate; }
            tried.Add(candidate);
        }
        reason = NotFound("the font " + fileName, tried, modules);
        return null;
    }

    public string? FindFont(out string reason) => FindFont(DefaultFontFile, out reason);

    IEnumerable<string> ArtDirectories()
    {
        if (_envDir != null)
            yield return _envDir;
        yield return Path.Combine(_baseDir, "art");
    }

    // The nearest assets/node_modules above the binaries, i.e. a run from a checkout.
    string? FindNodeModules()
    {
        var dir = new DirectoryInfo(_baseDir);
        while (dir != null)
        {
            string candidate = Path.Combine(dir.FullName, "assets", "node_modules");
            if (Directory.Exists(candidate))
                return candidate;
            dir = dir.Parent;
        }
        return null;
    }

    static string NotFound(string what, List<string> tried, string? modules)
    {
        string hint = modules == null
            ? "; no assets/node_modules above the binaries (run `npm ci --prefix assets`)"
            : "";
        return $"{what} was not found (looked at {string.Join(", ", tried)}){hint}";
    }
}
