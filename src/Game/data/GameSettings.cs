using System.Text.Json;
using Engine;

namespace Game.Data;

/// <summary>
/// Settings kept outside the game's data: the remote configuration host, the sync address and login,
/// the ad network's application key. Read from "settings.json" in the data folder, each overridable by
/// an environment variable; all empty by default, and the game then runs offline.
/// </summary>
public sealed class GameSettings
{
    public string configHost = "";
    public string syncUrl = "";
    /// <summary>"userId:token" for the sync service.</summary>
    public string syncLogin = "";
    public string adAppKey = "";

    public const string FileName = "settings.json";

    /// <summary>Largest settings file read.</summary>
    public const long MaxBytes = 64 * 1024;

    static GameSettings? _current;

    /// <summary>The settings, read on first use.</summary>
    public static GameSettings current => _current ??= Load();

    public static GameSettings Load() => Load(Path.Combine(Application.persistentDataPath, FileName));

    public static GameSettings Load(string path)
    {
        var s = new GameSettings();
        // A pipe or a device in its place must not hang or flood the boot.
        if (Game.Shell.SafeFile.tryReadText(path, MaxBytes, allowLink: true, out string text, out string problem))
            s.readFile(text, path);
        else if (problem != null)
            Debug.LogError("settings " + path + " refused, using none: " + problem);
        s.configHost = env("SUNMARKET_CONFIG_HOST") ?? s.configHost;
        s.syncUrl = env("SUNMARKET_SYNC_URL") ?? s.syncUrl;
        s.syncLogin = env("SUNMARKET_SYNC_LOGIN") ?? s.syncLogin;
        s.adAppKey = env("SUNMARKET_AD_APP_KEY") ?? s.adAppKey;
        return s;
    }

    void readFile(string text, string path)
    {
        try { readJson(text, path); }
        catch (InvalidOperationException e)
        {
            // A lone surrogate escape ("\ud800") parses but has no text form.
            Debug.LogError("settings " + path + " holds text that cannot be read, using none: " + e.Message);
        }
    }

    void readJson(string text, string path)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e)
        {
            Debug.LogError("settings " + path + " is not valid JSON, using none: " + e.Message);
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Debug.LogError("settings " + path + " is not a JSON object, using none");
                return;
            }
            var read = new GameSettings();
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    if (p.Name is "configHost" or "syncUrl" or "syncLogin" or "adAppKey")
                    {
                        Debug.LogError("settings " + path + ": " + p.Name + " is not a text, using none");
                        return;
                    }
                    continue;
                }
                string v = p.Value.GetString() ?? "";
                switch (p.Name)
                {
                    case "configHost": read.configHost = v; break;
                    case "syncUrl": read.syncUrl = v; break;
                    case "syncLogin": read.syncLogin = v; break;
                    case "adAppKey": read.adAppKey = v; break;
                }
            }
            configHost = read.configHost;
            syncUrl = read.syncUrl;
            syncLogin = read.syncLogin;
            adAppKey = read.adAppKey;
        }
    }

    static string? env(string name)
    {
        string? v = Environment.GetEnvironmentVariable(name);
        return string.IsNullOrEmpty(v) ? null : v;
    }

    public static void Reset() => _current = null;
}
