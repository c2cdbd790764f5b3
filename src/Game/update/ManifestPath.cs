using Game.Config;
using Game.Shell;

namespace Game.Update;

/// <summary>
/// Which manifest paths may be stored. A path comes from the network, so only a plain relative path that
/// names a table the loader reads ("Json/cfbt_product.json") is taken; anything else could land outside the
/// per-version folder or over a file the game relies on (the local manifest itself).
/// </summary>
public static class ManifestPath
{
    /// <summary>Why <paramref name="path"/> is refused, or null with <paramref name="table"/> the table's asset path.</summary>
    public static string? Refusal(string path, out string? table)
    {
        table = null;
        string? bad = SafeFile.CheckRelative(path);
        if (bad != null) return bad;
        if (path.Contains('\\', StringComparison.Ordinal)) return "backslash in path";
        if (path.Contains(':', StringComparison.Ordinal)) return "drive letter or stream name in path";
        if (!path.EndsWith(".json", StringComparison.Ordinal)) return "not a .json table";
        string name = path.Substring(0, path.Length - ".json".Length);
        if (!Tables.IsTablePath(name)) return "not a table the game reads";
        table = name;
        return null;
    }
}
