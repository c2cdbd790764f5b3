using Game.Shell;

namespace Game.Config;

/// <summary>
/// Where the loaders get their text. A downloaded override (per-version data folder) wins over
/// the packaged asset, but only if it parses: a broken download must not empty a table the game
/// shipped with. Tests replace the delegates; <see cref="Reset"/> restores the defaults.
/// </summary>
public static class ConfigSource
{
    /// <summary>Override text for an asset path without extension ("Json/cfbt_product"), or null.</summary>
    public static Func<string, string?> ReadOverride = DefaultOverride;

    /// <summary>Packaged text for an asset path without extension, or null.</summary>
    public static Func<string, string?> ReadPackaged = DefaultPackaged;

    public static Action<string> LogError = DefaultLogError;

    /// <summary>Largest downloaded table taken.</summary>
    public const long MaxTableBytes = 8 * 1024 * 1024;

    [GameReset]
    public static void Reset()
    {
        ReadOverride = DefaultOverride;
        ReadPackaged = DefaultPackaged;
        LogError = DefaultLogError;
    }

    // Downloaded copies live at <data folder>/<version>/<path>.json (the file service's folder): only a
    // regular, unlinked file within the size bound is taken.
    static string? DefaultOverride(string path)
    {
        if (string.IsNullOrEmpty(Engine.Core.Application.persistentDataPath))
            return null;
        if (Game.Shell.GameFiles.TryReadLocalText(path + ".json", MaxTableBytes, out string? text, out string? problem))
            return text;
        // A refused download counts as absent: the packaged table still loads.
        if (problem != null)
            LogError("config override " + path + ".json refused, using the packaged table: " + problem);
        return null;
    }

    static string? DefaultPackaged(string path) => Engine.Assets.Resources.LoadText(path);

    static void DefaultLogError(string msg) => Engine.Core.Debug.LogError(msg);
}
