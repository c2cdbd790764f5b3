using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Core;
using Engine.Storage;

namespace Game.Ads;

/// <summary>
/// The attribution that ships with the game: no service is asked. An install's media source is the one
/// configured in the settings, "organic" when none is; its conversion data is reported once the SDK starts,
/// with "is_first_launch" true only on the install's first start. In-app events are logged and kept (the
/// last <see cref="MaxKept"/>) for inspection.
/// </summary>
public sealed class LocalAttribution : IAttributionSdk
{
    public const string InstalledKey = "KEY_AttributionInstalled";
    public const string Organic = "organic";
    public const int MaxKept = 100;

    readonly string _mediaSource;
    AttributionBridge? _receiver;
    bool _debug;

    [JsonPropertyName("sent")] public readonly List<(string name, Dictionary<string, string> values)> Sent = new();

    public LocalAttribution(string mediaSource)
    {
        _mediaSource = string.IsNullOrWhiteSpace(mediaSource) ? Organic : mediaSource.Trim();
    }

    public void SetIsDebug(bool debug) => _debug = debug;

    public void Init(string devKey, string appId, AttributionBridge? receiver) => _receiver = receiver;

    public void Start()
    {
        bool first = PlayerPrefs.GetInt(InstalledKey, 0) == 0;
        if (first) PlayerPrefs.SetInt(InstalledKey, 1);
        if (!_receiver) return;
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteBoolean("is_first_launch", first);
            w.WriteString("media_source", _mediaSource);
            w.WriteString("af_status", _mediaSource == Organic ? "Organic" : "Non-organic");
            w.WriteEndObject();
        }
        _receiver.OnConversionDataSuccess(System.Text.Encoding.UTF8.GetString(ms.ToArray()));
    }

    public void SendEvent(string name, Dictionary<string, string> values)
    {
        if (Sent.Count >= MaxKept) Sent.RemoveAt(0);
        Sent.Add((name, values));
        if (_debug) Debug.Log("AttributionBridge: in-app event " + name);
    }
}
