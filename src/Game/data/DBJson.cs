using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Game.Data;

/// <summary>
/// The JSON of saved records, the dispatch queue and the sync protocol: compact, public fields in
/// declaration order, enums as integers, string-keyed maps as objects.
/// </summary>
public static class DBJson
{
    public static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        // Saved text is never shown in a page; keep names readable instead of \u-escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string toJson(object? value) =>
        value == null ? "null" : JsonSerializer.Serialize(value, value.GetType(), options);

    public static string toJson(JsonNode? node) => node == null ? "null" : node.ToJsonString(options);

    public static JsonNode? toNode(object? value) => value switch
    {
        null => null,
        JsonNode n => n.DeepClone(),
        _ => JsonSerializer.SerializeToNode(value, value.GetType(), options),
    };

    /// <summary>Parses <paramref name="text"/> as <paramref name="type"/>; false (and null) on any fault or a null result.</summary>
    public static bool tryParse(string? text, Type type, out object? value, out string error)
    {
        value = null;
        error = "";
        if (string.IsNullOrEmpty(text)) { error = "empty text"; return false; }
        try
        {
            value = JsonSerializer.Deserialize(text, type, options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            error = e.Message;
            return false;
        }
        if (value == null) { error = "null where a " + type.Name + " was expected"; return false; }
        return true;
    }

    public static bool tryParse(JsonNode? node, Type type, out object? value, out string error)
    {
        value = null;
        error = "";
        try
        {
            value = node.Deserialize(type, options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException)
        {
            error = e.Message;
            return false;
        }
        if (value == null && (!type.IsValueType || Nullable.GetUnderlyingType(type) != null))
        {
            error = "null where a " + type.Name + " was expected";
            return false;
        }
        return true;
    }

    // A node tree with a repeated member parses, then throws on first access; refuse it up front.
    static readonly JsonDocumentOptions strictDocument = new() { AllowDuplicateProperties = false };

    /// <summary>The text as a node tree; throws JsonException when it is not JSON or repeats a member.</summary>
    public static JsonNode? parseNode(string text) => JsonNode.Parse(text, documentOptions: strictDocument);

    /// <summary>The text as a JSON object, or null when it is not one.</summary>
    public static JsonObject? parseObject(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try { return parseNode(text) as JsonObject; }
        catch (JsonException) { return null; }
    }
}
