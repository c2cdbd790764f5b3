using System.Globalization;
using System.Text.Json;
using Engine;
using Game.Data;

namespace Game.Ads;

/// <summary>
/// Starts the install attribution and keeps its answer: on the install's first launch the media source
/// becomes the player property "Source". Lives on a scene object that survives scene changes.
/// </summary>
public class AttributionBridge : MonoBehaviour
{
    public string devKey = "";
    public string appID = "";
    public bool isDebug;
    public bool getConversionData = true;

    public static AttributionBridge instance;

    /// <summary>The SDK the bridge starts; built when the first bridge wakes, tests set their own first.</summary>
    public static IAttributionSdk sdk;

    public static Func<IAttributionSdk> createSdk = () => new LocalAttribution(GameSettings.current.mediaSource);

    /// <summary>The bridge, made on a persistent object when there is none.</summary>
    public static AttributionBridge ensure()
    {
        if (instance) return instance;
        var go = new GameObject(nameof(AttributionBridge));
        return go.AddComponent<AttributionBridge>();
    }

    // Started as soon as it exists, so the launch's first events are forwarded too.
    protected override void Awake()
    {
        if (instance && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        sdk ??= createSdk();
        sdk.setIsDebug(isDebug);
        sdk.init(devKey, appID, getConversionData ? this : null);
        sdk.start();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>An event of the forwarding list, every value turned into its text (bools as "True" or "False").</summary>
    public static void forward(string name, Dictionary<string, object> properties)
    {
        if (sdk == null) return;
        var values = new Dictionary<string, string>();
        if (properties != null)
            foreach (var (k, v) in properties) values[k] = Convert.ToString(v, CultureInfo.InvariantCulture) ?? "";
        sdk.sendEvent(name, values);
    }

    public void onConversionDataSuccess(string conversionData)
    {
        Debug.Log("didReceiveConversionData" + " " + conversionData);
        Dictionary<string, object> map = parse(conversionData);
        if (map == null) return;
        if (map.TryGetValue("is_first_launch", out object first) && map.TryGetValue("media_source", out object source) && isTrue(first))
            LogEvent.UserSet(new Dictionary<string, object> { ["Source"] = Convert.ToString(source, CultureInfo.InvariantCulture) });
    }

    public void onConversionDataFail(string error) => Debug.Log("didReceiveConversionDataWithError" + " " + error);
    public void onAppOpenAttribution(string data) => Debug.Log("onAppOpenAttribution" + " " + data);
    public void onAppOpenAttributionFailure(string error) => Debug.Log("onAppOpenAttributionFailure" + " " + error);

    static bool isTrue(object v) => v is true || v is string s && s.Equals("true", StringComparison.OrdinalIgnoreCase);

    static Dictionary<string, object> parse(string text)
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
                    JsonValueKind.String => p.Value.GetString(),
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
        instance = null;
        sdk = null;
        createSdk = () => new LocalAttribution(GameSettings.current.mediaSource);
    }
}
