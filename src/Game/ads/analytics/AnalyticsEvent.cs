using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Game.Ads;

/// <summary>
/// One tracked event: when (UTC), its name, its properties and the player properties at that moment. Built on
/// the frame thread as a snapshot, so the background writers can read it without locks.
/// </summary>
public sealed class AnalyticsEvent
{
    public readonly DateTime time;
    public readonly string name;
    public readonly IReadOnlyList<KeyValuePair<string, object>> props;
    public readonly IReadOnlyList<KeyValuePair<string, object>> user;

    public AnalyticsEvent(DateTime timeUtc, string name, IEnumerable<KeyValuePair<string, object>> props, IEnumerable<KeyValuePair<string, object>> user)
    {
        time = DateTime.SpecifyKind(timeUtc, DateTimeKind.Utc);
        this.name = name ?? "";
        this.props = props?.ToArray() ?? Array.Empty<KeyValuePair<string, object>>();
        this.user = user?.ToArray() ?? Array.Empty<KeyValuePair<string, object>>();
    }

    /// <summary>The event as one line of JSON: {"time":…,"event":…,"props":{…},"user":{…}}.</summary>
    public string toJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
            write(w);
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    public void write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString("time", time.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        w.WriteString("event", name);
        writeMap(w, "props", props);
        writeMap(w, "user", user);
        w.WriteEndObject();
    }

    static void writeMap(Utf8JsonWriter w, string member, IReadOnlyList<KeyValuePair<string, object>> map)
    {
        w.WriteStartObject(member);
        foreach (var (key, value) in map)
        {
            w.WritePropertyName(key ?? "");
            writeValue(w, value);
        }
        w.WriteEndObject();
    }

    internal static void writeValue(Utf8JsonWriter w, object value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case string s: w.WriteStringValue(s); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case decimal m: w.WriteNumberValue(m); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            case DateTime t: w.WriteStringValue(t.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)); break;
            default: w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }
}
