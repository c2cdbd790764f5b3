using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Game.Config;

/// <summary>
/// Reads the JSON tables into row objects: members matched to public fields by exact name,
/// unknown members ignored, missing members leave the field's default. Keyed tables keep the
/// file's member order.
/// </summary>
public static class ConfigJson
{
    static readonly Dictionary<Type, Dictionary<string, FieldInfo>> _fieldCache = new();

    /// <summary>
    /// Parses the text of <paramref name="path"/> (override first, then packaged) and hands the root
    /// to <paramref name="read"/>. Returns false, having logged why, when no usable text exists.
    /// </summary>
    public static bool withRoot(string path, JsonValueKind kind, Action<JsonElement> read)
    {
        string? over = ConfigSource.readOverride(path);
        if (over != null)
        {
            if (tryRead(over, kind, read, out string err))
                return true;
            ConfigSource.logError("config override " + path + ".json is broken, using the packaged table: " + err);
        }
        string? text = ConfigSource.readPackaged(path);
        if (text == null)
        {
            ConfigSource.logError("load text error file:" + path);
            return false;
        }
        if (tryRead(text, kind, read, out string err2))
            return true;
        ConfigSource.logError("config table " + path + " is broken, left empty: " + err2);
        return false;
    }

    static bool tryRead(string text, JsonValueKind kind, Action<JsonElement> read, out string err)
    {
        err = "";
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            err = e.Message;
            return false;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != kind)
            {
                err = "expected a JSON " + kind + ", found " + doc.RootElement.ValueKind;
                return false;
            }
            read(doc.RootElement);
        }
        return true;
    }

    public static OrderedDictionary<int, T> loadKeyed<T>(string path) where T : new()
    {
        var table = new OrderedDictionary<int, T>();
        withRoot(path, JsonValueKind.Object, root =>
        {
            foreach (JsonProperty member in root.EnumerateObject())
            {
                if (!int.TryParse(member.Name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int key))
                {
                    ConfigSource.logError("config " + path + ": key '" + member.Name + "' is not a number, row skipped");
                    continue;
                }
                if (member.Value.ValueKind != JsonValueKind.Object)
                {
                    ConfigSource.logError("config " + path + ": row " + key + " is not an object, skipped");
                    continue;
                }
                table[key] = readRow<T>(member.Value, path);
            }
        });
        return table;
    }

    public static List<T> loadList<T>(string path) where T : new()
    {
        var table = new List<T>();
        withRoot(path, JsonValueKind.Array, root =>
        {
            int i = 0;
            foreach (JsonElement item in root.EnumerateArray())
            {
                if (item.ValueKind == JsonValueKind.Object)
                    table.Add(readRow<T>(item, path));
                else
                    ConfigSource.logError("config " + path + ": entry " + i + " is not an object, skipped");
                i++;
            }
        });
        return table;
    }

    public static T readRow<T>(JsonElement obj, string path) where T : new()
    {
        var row = new T();
        Dictionary<string, FieldInfo> fields = fieldsOf(typeof(T));
        foreach (JsonProperty member in obj.EnumerateObject())
        {
            if (!fields.TryGetValue(member.Name, out FieldInfo? field))
                continue;
            if (tryConvert(member.Value, field.FieldType, out object? value))
                field.SetValue(row, value);
            else
                ConfigSource.logError("config " + path + ": field " + member.Name + " cannot take " + member.Value.GetRawText());
        }
        return row;
    }

    static Dictionary<string, FieldInfo> fieldsOf(Type t)
    {
        if (_fieldCache.TryGetValue(t, out var map))
            return map;
        map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (FieldInfo f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
            map[f.Name] = f;
        _fieldCache[t] = map;
        return map;
    }

    /// <summary>Whole numbers given with a fraction round half to even (2.5 → 2, 3.5 → 4).</summary>
    public static bool tryToInt(JsonElement v, out int result)
    {
        result = 0;
        double d;
        switch (v.ValueKind)
        {
            case JsonValueKind.Number:
                if (v.TryGetInt32(out result))
                    return true;
                d = v.GetDouble();
                break;
            case JsonValueKind.String:
                string s = v.GetString()!.Trim();
                if (int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out result))
                    return true;
                if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out d))
                    return false;
                break;
            default:
                return false;
        }
        d = Math.Round(d, MidpointRounding.ToEven);
        if (double.IsNaN(d) || d < int.MinValue || d > int.MaxValue)
            return false;
        result = (int)d;
        return true;
    }

    static bool tryToDouble(JsonElement v, out double result)
    {
        result = 0;
        if (v.ValueKind == JsonValueKind.Number)
            return v.TryGetDouble(out result);
        if (v.ValueKind == JsonValueKind.String)
            return double.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out result);
        return false;
    }

    public static bool tryConvert(JsonElement v, Type t, out object? value)
    {
        value = null;
        if (v.ValueKind == JsonValueKind.Null)
        {
            value = t == typeof(string) ? "" : t.IsValueType ? Activator.CreateInstance(t) : null;
            return true;
        }
        if (t == typeof(int))
        {
            if (!tryToInt(v, out int i))
                return false;
            value = i;
            return true;
        }
        if (t == typeof(float) || t == typeof(double))
        {
            if (!tryToDouble(v, out double d))
                return false;
            value = t == typeof(float) ? (object)(float)d : d;
            return true;
        }
        if (t == typeof(string))
        {
            value = v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText();
            return true;
        }
        if (t == typeof(bool))
        {
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                value = v.GetBoolean();
                return true;
            }
            return false;
        }
        if (t.IsValueType && v.ValueKind == JsonValueKind.Object)
            return tryToVector(v, t, out value);
        try
        {
            value = JsonSerializer.Deserialize(v.GetRawText(), t);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    // Vectors come as { "x": .., "y": .., "z": .. }; match the struct's float fields ignoring case
    // so both System.Numerics (X, Y) and engine-style (x, y) vectors fill.
    static bool tryToVector(JsonElement v, Type t, out object? value)
    {
        object boxed = Activator.CreateInstance(t)!;
        foreach (JsonProperty member in v.EnumerateObject())
        {
            FieldInfo? f = t.GetField(member.Name, BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase);
            if (f == null || f.FieldType != typeof(float))
                continue;
            if (!tryToDouble(member.Value, out double d))
            {
                value = null;
                return false;
            }
            f.SetValue(boxed, (float)d);
        }
        value = boxed;
        return true;
    }
}
