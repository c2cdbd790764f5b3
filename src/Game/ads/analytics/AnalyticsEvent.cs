/*
 * Carries an analytics event from the frame thread to the sinks' threads, where it becomes JSON.
 * The constructor copies both property sequences into arrays, so later changes to the client's
 * live player properties do not reach a queued event. ToJson wraps Write for the line-per-event
 * files, while the HTTP sink calls Write itself to put many events in one array. Both end in
 * WriteValue, which the client also uses to save the player properties.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Ads;

/// <summary>
/// One tracked event: when (UTC), its name, its properties and the player properties at that moment. Built on
/// the frame thread as a snapshot, so the background writers can read it without locks.
/// </summary>
public sealed class AnalyticsEvent
{
    [JsonPropertyName("time")] public readonly DateTime Time;
    [JsonPropertyName("name")] public readonly string Name;
    [JsonPropertyName("props")] public readonly IReadOnlyList<KeyValuePair<string, object>> Props;
    [JsonPropertyName("user")] public readonly IReadOnlyList<KeyValuePair<string, object>> User;

    public AnalyticsEvent(DateTime timeUtc, string name, IEnumerable<KeyValuePair<string, object>> props, IEnumerable<KeyValuePair<string, object>> user)
    {
        // Relabels without converting: a local 10:00 would become 10:00 UTC, so callers must pass
        // UTC.
        Time = DateTime.SpecifyKind(timeUtc, DateTimeKind.Utc);
        this.Name = name ?? "";
        this.Props = props?.ToArray() ?? Array.Empty<KeyValuePair<string, object>>();
        this.User = user?.ToArray() ?? Array.Empty<KeyValuePair<string, object>>();
    }

    /// <summary>The event as one line of JSON: {"time":…,"event":…,"props":{…},"user":{…}}.</summary>
    public string ToJson()
    {
        using var ms = new MemoryStream();
        // Disposing the writer flushes it into the stream, so this block must end before ToArray.
        using (var w = new Utf8JsonWriter(ms))
            Write(w);
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    public void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString("time", Time.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        w.WriteString("event", Name);
        WriteMap(w, "props", Props);
        WriteMap(w, "user", User);
        w.WriteEndObject();
    }

    static void WriteMap(Utf8JsonWriter w, string member, IReadOnlyList<KeyValuePair<string, object>> map)
    {
        w.WriteStartObject(member);
        foreach (var (key, value) in map)
        {
            w.WritePropertyName(key ?? "");
            WriteValue(w, value);
        }
        w.WriteEndObject();
    }

    internal static void WriteValue(Utf8JsonWriter w, object value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case string s: w.WriteStringValue(s); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            // NaN and infinities fail the guard and end as text in the default case, since
            // WriteNumberValue throws on them.
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case decimal m: w.WriteNumberValue(m); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            // ToUniversalTime takes an unspecified kind as local time.
            case DateTime t: w.WriteStringValue(t.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)); break;
            // Numeric types without a case, such as short, come out as strings.
            default: w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }
}
