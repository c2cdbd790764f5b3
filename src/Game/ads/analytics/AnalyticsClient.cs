using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Core;
using Engine.Storage;

namespace Game.Ads;

/// <summary>
/// The game's event-analytics client, in the place an analytics SDK would take: it keeps the player
/// properties (saved in the key-value store at start-up, pause and quit, never on a play frame), the super
/// properties sent with every event and the event timers, and hands each event to its sinks.
/// </summary>
public sealed class AnalyticsClient : IDisposable
{
    public const string UserKey = "KEY_AnalyticsUser";

    [JsonPropertyName("sinks")] public readonly List<IAnalyticsSink> Sinks = new();
    readonly OrderedDictionary<string, object> _user = new();
    readonly OrderedDictionary<string, object> _super = new();
    readonly Dictionary<string, long> _timers = new();
    bool _userDirty;

    /// <summary>The automatic tracking asked for (3 at start-up); this client tracks nothing by itself.</summary>
    [JsonPropertyName("autoTrack")] public int AutoTrack;

    public AnalyticsClient(IEnumerable<IAnalyticsSink>? sinks = null)
    {
        if (sinks != null) this.Sinks.AddRange(sinks);
        LoadUser();
    }

    [JsonPropertyName("user")] public IReadOnlyDictionary<string, object> User => _user;

    public void EnableAutoTrack(int flags) => AutoTrack = flags;

    public void Track(string name, IReadOnlyDictionary<string, object> properties)
    {
        var props = new List<KeyValuePair<string, object>>(_super);
        if (properties != null)
            foreach (var p in properties) Set(props, p.Key, p.Value);
        if (_timers.Remove(name, out long started))
            Set(props, "duration", (SystemClocks.UptimeMilliseconds - started) / 1000.0);
        var e = new AnalyticsEvent(SystemClocks.UtcNow, name, props, _user);
        foreach (IAnalyticsSink sink in Sinks) sink.Send(e);
    }

    static void Set(List<KeyValuePair<string, object>> props, string key, object value)
    {
        int i = props.FindIndex(p => p.Key == key);
        if (i >= 0) props[i] = new(key, value);
        else props.Add(new(key, value));
    }

    public void UserSet(IReadOnlyDictionary<string, object> properties)
    {
        if (properties == null) return;
        foreach (var (k, v) in properties) _user[k] = v;
        _userDirty = true;
    }

    /// <summary>Adds numbers to player properties; a property that is absent or not a number starts from 0.</summary>
    public void UserAdd(IReadOnlyDictionary<string, object> properties)
    {
        if (properties == null) return;
        foreach (var (k, v) in properties)
        {
            double add = Number(v);
            double have = _user.TryGetValue(k, out object? old) ? Number(old) : 0;
            double sum = have + add;
            _user[k] = sum == Math.Floor(sum) && Math.Abs(sum) < 9e15 ? (object)(long)sum : sum;
        }
        _userDirty = true;
    }

    static double Number(object v) => v switch
    {
        int i => i,
        long l => l,
        double d when double.IsFinite(d) => d,
        float f when float.IsFinite(f) => f,
        _ => 0,
    };

    /// <summary>Keeps the player properties in the key-value store, when they changed.</summary>
    public void SaveUser()
    {
        if (!_userDirty) return;
        _userDirty = false;
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            foreach (var (k, v) in _user)
            {
                w.WritePropertyName(k);
                AnalyticsEvent.WriteValue(w, v);
            }
            w.WriteEndObject();
        }
        PlayerPrefs.SetString(UserKey, Encoding.UTF8.GetString(ms.ToArray()));
    }

    void LoadUser()
    {
        string text = PlayerPrefs.GetString(UserKey, "");
        if (text.Length == 0) return;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return;
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                object? v = p.Value.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    JsonValueKind.Number => p.Value.TryGetInt64(out long l) ? l : p.Value.GetDouble(),
                    JsonValueKind.String => p.Value.GetString(),
                    _ => null,
                };
                if (v != null) _user[p.Name] = v;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // Only the analytics' own copy: start from none rather than fail the start-up.
            Debug.LogError("Analytics: stored player properties unreadable, starting afresh: " + e.Message);
            _user.Clear();
        }
    }

    /// <summary>Waits, at most <paramref name="wait"/> per sink, until the sinks have handled every event.</summary>
    public void Flush(TimeSpan wait)
    {
        SaveUser();
        foreach (IAnalyticsSink sink in Sinks) sink.Flush(wait);
    }

    public void Dispose()
    {
        foreach (IAnalyticsSink sink in Sinks)
        {
            try { sink.Dispose(); }
            catch (Exception e) { Debug.LogError("Analytics: a sink failed to stop: " + e.Message); }
        }
        Sinks.Clear();
    }
}
