using System.Text.Json;
using System.Text.Json.Serialization;

namespace App;

/// <summary>
/// Settings that are not game data: the remote configuration host, the sync address and login and the
/// ad application key. They come from "settings.json" in the data folder; environment variables win.
/// All empty means the game runs offline.
/// </summary>
public sealed class AppSettings
{
    public const string FileName = "settings.json";

    public string configHost { get; set; } = "";
    public string syncUrl { get; set; } = "";
    public string syncLogin { get; set; } = "";
    public string adAppKey { get; set; } = "";

    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    /// <summary>
    /// Reads the file (writing an empty one when there is none, so it is easy to find) and applies the
    /// environment. A broken file is reported and left as it is; the game then runs with empty settings.
    /// </summary>
    public static AppSettings Load(string dataDir, Func<string, string?> environment, Action<string>? warn = null)
    {
        var path = Path.Combine(dataDir, FileName);
        var settings = new AppSettings();
        try
        {
            if (File.Exists(path))
                settings = JsonSerializer.Deserialize<AppSettings>(File.ReadAllText(path), Json) ?? new AppSettings();
            else
                File.WriteAllText(path, JsonSerializer.Serialize(settings, Json));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            warn?.Invoke($"{path} could not be used ({e.Message}); running with empty settings");
            settings = new AppSettings();
        }

        settings.configHost = Override(environment, "SUNMARKET_CONFIG_HOST", settings.configHost);
        settings.syncUrl = Override(environment, "SUNMARKET_SYNC_URL", settings.syncUrl);
        settings.syncLogin = Override(environment, "SUNMARKET_SYNC_LOGIN", settings.syncLogin);
        settings.adAppKey = Override(environment, "SUNMARKET_AD_APP_KEY", settings.adAppKey);
        return settings;
    }

    private static string Override(Func<string, string?> environment, string name, string? fromFile)
    {
        var v = environment(name);
        return !string.IsNullOrEmpty(v) ? v : fromFile ?? "";
    }
}
