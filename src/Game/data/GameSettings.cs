using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Core;
using Game.Shell;

namespace Game.Data;

/// <summary>
/// Settings kept outside the game's data: the remote configuration host, the sync address and login,
/// the ad network's application key and the simulated network's rates, the simulated payment service's rates, the analytics collector, the update's
/// time limit. Read from "settings.json" in the data folder, each overridable by
/// an environment variable; all empty by default, and the game then runs offline.
/// </summary>
public sealed class GameSettings
{
    [JsonPropertyName("configHost")] public string ConfigHost = "";
    [JsonPropertyName("syncUrl")] public string SyncUrl = "";
    /// <summary>"userId:token" for the sync service.</summary>
    [JsonPropertyName("syncLogin")] public string SyncLogin = "";
    [JsonPropertyName("adAppKey")] public string AdAppKey = "";

    /// <summary>Share of rewarded-video requests the simulated ad network fills (0 to 1).</summary>
    [JsonPropertyName("adFillRate")] public double AdFillRate = 1.0;
    /// <summary>Share of filled videos that fail to show (0 to 1).</summary>
    [JsonPropertyName("adFailureRate")] public double AdFailureRate = 0.0;
    /// <summary>Share of gem-pack purchases the simulated payment service lets through (0 to 1), of those not cancelled.</summary>
    [JsonPropertyName("billingSuccessRate")] public double BillingSuccessRate = 1.0;
    /// <summary>Share of purchases the simulated payment service reports as cancelled by the player (0 to 1).</summary>
    [JsonPropertyName("billingCancelRate")] public double BillingCancelRate = 0.0;
    /// <summary>Where the analytics post their batches ("http://host:port/path"); empty: local files only.</summary>
    [JsonPropertyName("analyticsUrl")] public string AnalyticsUrl = "";
    /// <summary>The install's media source for the attribution; empty: "organic".</summary>
    [JsonPropertyName("mediaSource")] public string MediaSource = "";
    /// <summary>Seconds the boot gives the remote table update before it goes on without it.</summary>
    [JsonPropertyName("updateTimeLimit")] public double UpdateTimeLimit = DefaultUpdateTimeLimit;

    public const double DefaultUpdateTimeLimit = 3.0;
    public const double MaxUpdateTimeLimit = 10.0;

    public const string FileName = "settings.json";

    /// <summary>Largest settings file read.</summary>
    public const long MaxBytes = 64 * 1024;


    /// <summary>The settings, read on first use.</summary>
    public static GameSettings Current => GameServices.GetOrCreate(Load);

    public static GameSettings Load() => Load(Path.Combine(Application.persistentDataPath, FileName));

    public static GameSettings Load(string path)
    {
        var s = new GameSettings();
        // A pipe or a device in its place must not hang or flood the boot.
        if (Game.Shell.SafeFile.TryReadText(path, MaxBytes, allowLink: true, out string? text, out string? problem))
            s.ReadFile(text, path);
        else if (problem != null)
            Debug.LogError("settings " + path + " refused, using none: " + problem);
        s.ConfigHost = Env("SUNMARKET_CONFIG_HOST") ?? s.ConfigHost;
        s.SyncUrl = Env("SUNMARKET_SYNC_URL") ?? s.SyncUrl;
        s.SyncLogin = Env("SUNMARKET_SYNC_LOGIN") ?? s.SyncLogin;
        s.AdAppKey = Env("SUNMARKET_AD_APP_KEY") ?? s.AdAppKey;
        s.AnalyticsUrl = Env("SUNMARKET_ANALYTICS_URL") ?? s.AnalyticsUrl;
        s.MediaSource = Env("SUNMARKET_MEDIA_SOURCE") ?? s.MediaSource;
        s.AdFillRate = EnvNumber("SUNMARKET_AD_FILL_RATE") ?? s.AdFillRate;
        s.AdFailureRate = EnvNumber("SUNMARKET_AD_FAILURE_RATE") ?? s.AdFailureRate;
        s.BillingSuccessRate = EnvNumber("SUNMARKET_BILLING_SUCCESS_RATE") ?? s.BillingSuccessRate;
        s.BillingCancelRate = EnvNumber("SUNMARKET_BILLING_CANCEL_RATE") ?? s.BillingCancelRate;
        s.UpdateTimeLimit = EnvNumber("SUNMARKET_UPDATE_TIME_LIMIT") ?? s.UpdateTimeLimit;
        s.ClampNumbers();
        return s;
    }

    void ReadFile(string text, string path)
    {
        try { ReadJson(text, path); }
        catch (InvalidOperationException e)
        {
            // A lone surrogate escape ("\ud800") parses but has no text form.
            Debug.LogError("settings " + path + " holds text that cannot be read, using none: " + e.Message);
        }
    }

    void ReadJson(string text, string path)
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
                if (p.Name is "adFillRate" or "adFailureRate" or "billingSuccessRate" or "billingCancelRate" or "updateTimeLimit")
                {
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetDouble(out double d) || !double.IsFinite(d))
                    {
                        Debug.LogError("settings " + path + ": " + p.Name + " is not a number, using the default");
                        continue;
                    }
                    switch (p.Name)
                    {
                        case "adFillRate": read.AdFillRate = d; break;
                        case "adFailureRate": read.AdFailureRate = d; break;
                        case "billingSuccessRate": read.BillingSuccessRate = d; break;
                        case "billingCancelRate": read.BillingCancelRate = d; break;
                        case "updateTimeLimit": read.UpdateTimeLimit = d; break;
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
                    case "configHost": read.ConfigHost = v; break;
                    case "syncUrl": read.SyncUrl = v; break;
                    case "syncLogin": read.SyncLogin = v; break;
                    case "adAppKey": read.AdAppKey = v; break;
                    case "analyticsUrl": read.AnalyticsUrl = v; break;
                    case "mediaSource": read.MediaSource = v; break;
                }
            }
            ConfigHost = read.ConfigHost;
            SyncUrl = read.SyncUrl;
            SyncLogin = read.SyncLogin;
            AdAppKey = read.AdAppKey;
            AnalyticsUrl = read.AnalyticsUrl;
            MediaSource = read.MediaSource;
            AdFillRate = read.AdFillRate;
            AdFailureRate = read.AdFailureRate;
            BillingSuccessRate = read.BillingSuccessRate;
            BillingCancelRate = read.BillingCancelRate;
            UpdateTimeLimit = read.UpdateTimeLimit;
        }
    }

    // Rates are shares; a time limit of zero or less would skip the update, a huge one would hold the boot.
    void ClampNumbers()
    {
        AdFillRate = Math.Clamp(AdFillRate, 0, 1);
        AdFailureRate = Math.Clamp(AdFailureRate, 0, 1);
        BillingSuccessRate = Math.Clamp(BillingSuccessRate, 0, 1);
        BillingCancelRate = Math.Clamp(BillingCancelRate, 0, 1);
        if (!(UpdateTimeLimit > 0)) UpdateTimeLimit = DefaultUpdateTimeLimit;
        UpdateTimeLimit = Math.Min(UpdateTimeLimit, MaxUpdateTimeLimit);
    }

    static double? EnvNumber(string name)
    {
        string? v = Env(name);
        if (v == null) return null;
        if (double.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double d) && double.IsFinite(d))
            return d;
        Debug.LogError("settings: " + name + " is not a number, ignored");
        return null;
    }

    static string? Env(string name)
    {
        string? v = Environment.GetEnvironmentVariable(name);
        return string.IsNullOrEmpty(v) ? null : v;
    }

    [GameReset]
    public static void Reset() => GameServices.Set<GameSettings>(null);
}
