using System.Text.Json;
using Engine;

namespace Game.Data;

/// <summary>
/// Settings kept outside the game's data: the remote configuration host, the sync address and login,
/// the ad network's application key and the simulated network's rates, the analytics collector, the update's
/// time limit. Read from "settings.json" in the data folder, each overridable by
/// an environment variable; all empty by default, and the game then runs offline.
/// </summary>
public sealed class GameSettings
{
    public string configHost = "";
    public string syncUrl = "";
    /// <summary>"userId:token" for the sync service.</summary>
    public string syncLogin = "";
    public string adAppKey = "";

    /// <summary>Share of rewarded-video requests the simulated ad network fills (0 to 1).</summary>
    public double adFillRate = 1.0;
    /// <summary>Share of filled videos that fail to show (0 to 1).</summary>
    public double adFailureRate = 0.0;
    /// <summary>Where the analytics post their batches ("http://host:port/path"); empty: local files only.</summary>
    public string analyticsUrl = "";
    /// <summary>The install's media source for the attribution; empty: "organic".</summary>
    public string mediaSource = "";
    /// <summary>Seconds the boot gives the remote table update before it goes on without it.</summary>
    public double updateTimeLimit = DefaultUpdateTimeLimit;

    public const double DefaultUpdateTimeLimit = 3.0;
    public const double MaxUpdateTimeLimit = 10.0;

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
        s.analyticsUrl = env("SUNMARKET_ANALYTICS_URL") ?? s.analyticsUrl;
        s.mediaSource = env("SUNMARKET_MEDIA_SOURCE") ?? s.mediaSource;
        s.adFillRate = envNumber("SUNMARKET_AD_FILL_RATE") ?? s.adFillRate;
        s.adFailureRate = envNumber("SUNMARKET_AD_FAILURE_RATE") ?? s.adFailureRate;
        s.updateTimeLimit = envNumber("SUNMARKET_UPDATE_TIME_LIMIT") ?? s.updateTimeLimit;
        s.clampNumbers();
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
                if (p.Name is "adFillRate" or "adFailureRate" or "updateTimeLimit")
                {
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetDouble(out double d) || !double.IsFinite(d))
                    {
                        Debug.LogError("settings " + path + ": " + p.Name + " is not a number, using the default");
                        continue;
                    }
                    switch (p.Name)
                    {
                        case "adFillRate": read.adFillRate = d; break;
                        case "adFailureRate": read.adFailureRate = d; break;
                        case "updateTimeLimit": read.updateTimeLimit = d; break;
                    }
                    continue;
                }
                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    if (p.Name is "configHost" or "syncUrl" or "syncLogin" or "adAppKey" or "analyticsUrl" or "mediaSource")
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
                    case "analyticsUrl": read.analyticsUrl = v; break;
                    case "mediaSource": read.mediaSource = v; break;
                }
            }
            configHost = read.configHost;
            syncUrl = read.syncUrl;
            syncLogin = read.syncLogin;
            adAppKey = read.adAppKey;
            analyticsUrl = read.analyticsUrl;
            mediaSource = read.mediaSource;
            adFillRate = read.adFillRate;
            adFailureRate = read.adFailureRate;
            updateTimeLimit = read.updateTimeLimit;
        }
    }

    // Rates are shares; a time limit of zero or less would skip the update, a huge one would hold the boot.
    void clampNumbers()
    {
        adFillRate = Math.Clamp(adFillRate, 0, 1);
        adFailureRate = Math.Clamp(adFailureRate, 0, 1);
        if (!(updateTimeLimit > 0)) updateTimeLimit = DefaultUpdateTimeLimit;
        updateTimeLimit = Math.Min(updateTimeLimit, MaxUpdateTimeLimit);
    }

    static double? envNumber(string name)
    {
        string? v = env(name);
        if (v == null) return null;
        if (double.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double d) && double.IsFinite(d))
            return d;
        Debug.LogError("settings: " + name + " is not a number, ignored");
        return null;
    }

    static string? env(string name)
    {
        string? v = Environment.GetEnvironmentVariable(name);
        return string.IsNullOrEmpty(v) ? null : v;
    }

    public static void Reset() => _current = null;
}
