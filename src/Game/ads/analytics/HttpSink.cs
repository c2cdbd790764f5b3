using System.Net.Http.Headers;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Ads;

/// <summary>
/// Posts events in batches (a JSON array of the same objects the files hold) to the configured collector.
/// A batch that does not get a success answer stays and is tried again next round; at most
/// <see cref="MaxPending"/> events wait, the oldest dropped first.
/// </summary>
public sealed class HttpSink : BackgroundSink
{
    public const int MaxBatch = 100;
    public const int MaxPending = 5_000;

    [JsonPropertyName("url")] public readonly Uri Url;
    readonly List<AnalyticsEvent> _pending = new();
    readonly TimeSpan _interval;
    int _lost;
    string? _lastFault;

    static readonly HttpClient Client = new() { Timeout = TimeSpan.FromSeconds(5) };

    public HttpSink(Uri url, TimeSpan? interval = null) : base("analytics-http")
    {
        this.Url = url;
        _interval = interval ?? TimeSpan.FromSeconds(2);
    }

    protected override TimeSpan Interval => _interval;

    /// <summary>Events dropped because the collector stayed away too long.</summary>
    [JsonPropertyName("lost")] public int Lost => Volatile.Read(ref _lost);

    /// <summary>The collector address from a setting, or null (logged) when it is not an http(s) address.</summary>
    public static Uri? ParseUrl(string text, out string? fault)
    {
        fault = null;
        if (Uri.TryCreate(text, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return uri;
        fault = "not an http(s) address";
        return null;
    }

    protected override void Process(List<AnalyticsEvent> batch)
    {
        _pending.AddRange(batch);
        if (_pending.Count > MaxPending)
        {
            int over = _pending.Count - MaxPending;
            _pending.RemoveRange(0, over);
            Interlocked.Add(ref _lost, over);
        }
        while (_pending.Count > 0)
        {
            int n = Math.Min(MaxBatch, _pending.Count);
            if (!Post(_pending.GetRange(0, n))) return;
            _pending.RemoveRange(0, n);
        }
    }

    bool Post(List<AnalyticsEvent> events)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartArray();
            foreach (AnalyticsEvent e in events) e.Write(w);
            w.WriteEndArray();
        }
        try
        {
            using var msg = new HttpRequestMessage(HttpMethod.Post, Url) { Content = new ByteArrayContent(ms.ToArray()) };
            msg.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
            using HttpResponseMessage r = Client.Send(msg);
            if (r.IsSuccessStatusCode)
            {
                _lastFault = null;
                return true;
            }
            Fault("the collector answered " + (int)r.StatusCode);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException or IOException)
        {
            Fault("the collector cannot be reached: " + e.Message);
        }
        return false;
    }

    void Fault(string why)
    {
        if (_lastFault == why) return;
        _lastFault = why;
        Report(why + " (" + Url.GetLeftPart(UriPartial.Path) + "); events are kept and sent again");
    }
}
