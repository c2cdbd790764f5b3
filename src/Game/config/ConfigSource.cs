namespace Game.Config;

/// <summary>
/// Where the loaders get their text. A downloaded override (per-version data folder) wins over
/// the packaged asset, but only if it parses: a broken download must not empty a table the game
/// shipped with. Tests replace the delegates; <see cref="Reset"/> restores the defaults.
/// </summary>
public static class ConfigSource
{
    /// <summary>Override text for an asset path without extension ("Json/cfbt_product"), or null.</summary>
    public static Func<string, string?> readOverride = DefaultOverride;

    /// <summary>Packaged text for an asset path without extension, or null.</summary>
    public static Func<string, string?> readPackaged = DefaultPackaged;

    public static Action<string> logError = DefaultLogError;

    public static void Reset()
    {
        readOverride = DefaultOverride;
        readPackaged = DefaultPackaged;
        logError = DefaultLogError;
    }

    // Downloaded copies live at <data folder>/<version>/<path>.json (the same place the file service uses).
    static string? DefaultOverride(string path)
    {
        string root = Engine.Application.persistentDataPath;
        if (string.IsNullOrEmpty(root) || path.Contains(".."))
            return null;
        string file = root + "/" + Engine.Application.version + "/" + path + ".json";
        if (!File.Exists(file))
            return null;
        try
        {
            return File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable download counts as absent: the packaged table still loads.
            logError("config override " + path + ".json cannot be read, using the packaged table: " + e.Message);
            return null;
        }
    }

    static string? DefaultPackaged(string path) => Engine.Resources.LoadText(path);

    static void DefaultLogError(string msg) => Engine.Debug.LogError(msg);
}
