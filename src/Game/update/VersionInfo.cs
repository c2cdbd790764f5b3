using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Update;

/// <summary>The version manifest: file path (relative to the per-version folder) → version text, in file order.</summary>
public class VersionInfo
{
    [JsonPropertyName("cfgs")] public OrderedDictionary<string, string> Cfgs = new();

    /// <summary>
    /// The manifest in <paramref name="text"/>, or null with the reason: not JSON, no <c>cfgs</c> object, a version
    /// that is not a text, or a path given twice (which of the two would be meant cannot be known).
    /// </summary>
    public static VersionInfo? Parse(string text, out string? fault)
    {
        fault = null;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { fault = "not a JSON object"; return null; }
            if (!doc.RootElement.TryGetProperty("cfgs", out JsonElement cfgs) || cfgs.ValueKind != JsonValueKind.Object)
            {
                fault = "no cfgs object";
                return null;
            }
            var info = new VersionInfo();
            foreach (JsonProperty p in cfgs.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) { fault = "the version of " + p.Name + " is not a text"; return null; }
                if (!info.Cfgs.TryAdd(p.Name, p.Value.GetString() ?? "")) { fault = p.Name + " is given twice"; return null; }
            }
            return info;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // InvalidOperationException: a lone surrogate escape parses but has no text form.
            fault = e.Message;
            return null;
        }
    }

    /// <summary>The manifest as JSON, entries in order.</summary>
    public string ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteStartObject("cfgs");
            foreach (var (path, version) in Cfgs)
                w.WriteString(path, version);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
