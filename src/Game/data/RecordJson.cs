using System.Collections;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Game.Data;

/// <summary>
/// The JSON of saved records, the dispatch queue and the sync protocol: compact, public fields in
/// declaration order, enums as integers, string-keyed maps as objects.
/// </summary>
public static class RecordJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        // Saved text is never shown in a page; keep names readable instead of \u-escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string ToJson(object? value) =>
        value == null ? "null" : JsonSerializer.Serialize(value, value.GetType(), Options);

    public static string ToJson(JsonNode? node) => node == null ? "null" : node.ToJsonString(Options);

    public static JsonNode? ToNode(object? value) => value switch
    {
        null => null,
        JsonNode n => n.DeepClone(),
        _ => JsonSerializer.SerializeToNode(value, value.GetType(), Options),
    };

    /// <summary>Parses <paramref name="text"/> as <paramref name="type"/>; false (and null) on any fault or a null result.</summary>
    public static bool TryParse(string? text, Type type, out object? value, out string error)
    {
        value = null;
        error = "";
        if (string.IsNullOrEmpty(text)) { error = "empty text"; return false; }
        try
        {
            value = JsonSerializer.Deserialize(text, type, Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            error = e.Message;
            return false;
        }
        if (value == null) { error = "null where a " + type.Name + " was expected"; return false; }
        return true;
    }

    public static bool TryParse(JsonNode? node, Type type, out object? value, out string error)
    {
        value = null;
        error = "";
        try
        {
            value = node.Deserialize(type, Options);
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
    public static JsonNode? ParseNode(string text) => JsonNode.Parse(text, documentOptions: strictDocument);

    /// <summary>The text as a JSON object, or null when it is not one.</summary>
    public static JsonObject? ParseObject(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try { return ParseNode(text) as JsonObject; }
        catch (JsonException) { return null; }
    }

    /// <summary>
    /// Removes what a stored text may hold that the game never stores: null entries of lists and maps, and
    /// null lists in the objects inside them (made empty). Each repair is reported through <paramref name="report"/>
    /// with its path below <paramref name="where"/>; returns the number of repairs.
    /// </summary>
    public static int DropNulls(object? value, string where, Action<string> report) => DropNulls(value, where, report, 0);

    static int DropNulls(object? value, string where, Action<string> report, int depth)
    {
        if (value == null || depth > 8 || value is string) return 0;
        int n = 0;
        switch (value)
        {
            case IList list when !list.IsFixedSize:
                for (int i = list.Count - 1; i >= 0; i--)
                {
                    if (list[i] == null)
                    {
                        list.RemoveAt(i);
                        report(where + "[" + i + "] is null: dropped");
                        n++;
                    }
                }
                for (int i = 0; i < list.Count; i++) n += DropNulls(list[i], where + "[" + i + "]", report, depth + 1);
                return n;
            case Array array:
                // Arrays hold numbers here; an array of objects with a null stays as read.
                return 0;
            case IDictionary map:
                var gone = new List<object>();
                foreach (DictionaryEntry e in map)
                {
                    if (e.Value == null) gone.Add(e.Key);
                    else n += DropNulls(e.Value, where + "." + e.Key, report, depth + 1);
                }
                foreach (object k in gone)
                {
                    map.Remove(k);
                    report(where + "." + k + " is null: dropped");
                    n++;
                }
                return n;
        }
        Type t = value.GetType();
        if (t.IsPrimitive || t.IsEnum || t.Namespace == null || !t.Namespace.StartsWith("Game", StringComparison.Ordinal)) return 0;
        foreach (FieldInfo f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.IsInitOnly || f.FieldType == typeof(string) || f.FieldType.IsValueType) continue;
            object? inner = f.GetValue(value);
            if (inner == null)
            {
                object? empty = EmptyOf(f.FieldType);
                if (empty == null) continue;
                f.SetValue(value, empty);
                report(where + "." + f.Name + " is null: made empty");
                n++;
            }
            else n += DropNulls(inner, where + "." + f.Name, report, depth + 1);
        }
        return n;
    }

    static object? EmptyOf(Type t)
    {
        if (t.IsArray) return Array.CreateInstance(t.GetElementType()!, 0);
        if (t.IsGenericType && (t.GetGenericTypeDefinition() == typeof(List<>) || t.GetGenericTypeDefinition() == typeof(Dictionary<,>)))
            return Activator.CreateInstance(t);
        return null;
    }
}
