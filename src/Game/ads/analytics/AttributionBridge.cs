using System.Globalization;
using System.Text.Json;
using Engine.Core;
using Game.Data;
using Game.Shell;

namespace Game.Ads;

/// <summary>
/// Starts the install attribution and keeps its answer: on the install's first launch the media source
/// becomes the player property "Source". Lives on a scene object that survives scene changes.
/// </summary>
public class AttributionBridge : MonoBehaviour
{
    public string DevKey = "";
    public string AppID = "";
    public bool IsDebug;
    public bool GetConversionData = true;

    // Registered by the boot before anything reads it.

    public static AttributionBridge Instance { get => GameServices.Get<AttributionBridge>()!; set => GameServices.Set(value); }

    /// <summary>The SDK the bridge starts; built when the first bridge wakes, tests set their own first.</summary>
    public static IAttributionSdk? Sdk;

    public static Func<IAttributionSdk> CreateSdk = () => new LocalAttribution(GameSettings.Current.MediaSource);

    /// <summary>The bridge, made on a persistent object when there is none.</summary>
    public static AttributionBridge Ensure()
    {
        if (Instance) return Instance;
        var go = new GameObject(nameof(AttributionBridge));
        return go.AddComponent<AttributionBridge>();
    }

    // Started as soon as it exists, so the launch's first events are forwarded too.
    protected override void Awake()
    {
        if (Instance && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
        Sdk ??= CreateSdk();
        Sdk.SetIsDebug(IsDebug);
        Sdk.Init(DevKey, AppID, GetConversionData ? this : null);
        Sdk.Start();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null!;
    }

    /// <summary>An event of the forwarding list, every value turned into its text (bools as "True" or "False").</summary>
    public static void Forward(string name, Dictionary<string, object> properties)
    {
        if (Sdk == null) return;
        var values = new Dictionary<string, string>();
        if (properties != null)
            foreach (var (k, v) in properties) values[k] = Convert.ToString(v, CultureInfo.InvariantCulture) ?? "";
        Sdk.SendEvent(name, values);
    }

    public void OnConversionDataSuccess(string conversionData)
    {
        Debug.Log("didReceiveConversionData" + " " + conversionData);
        Dictionary<string, object>? map = Parse(conversionData);
        if (map == null) return;
        if (map.TryGetValue("is_first_launch", out object? first) && map.TryGetValue("media_source", out object? source) && IsTrue(first))
            LogEvent.UserSet(new Dictionary<string, object> { ["Source"] = Convert.ToString(source, CultureInfo.InvariantCulture) ?? "" });
    }

    static bool IsTrue(object v) => v is true || v is string s && s.Equals("true", StringComparison.OrdinalIgnoreCase);

    static Dictionary<string, object>? Parse(string text)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text ?? "");
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var map = new Dictionary<string, object>();
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                map[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    JsonValueKind.String => p.Value.GetString() ?? "",
                    _ => p.Value.GetRawText(),
                };
            }
            return map;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Debug.LogError("didReceiveConversionDataWithError conversion data unreadable: " + e.Message);
            return null;
        }
    }

    public static void Reset()
    {
        // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
        Instance = null!;
        Sdk = null;
        CreateSdk = () => new LocalAttribution(GameSettings.Current.MediaSource);
    }
}
