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

    /// <summary>The first fault of a downloaded table; the whole download is then refused.</summary>
    public sealed class OverrideFault : Exception
    {
        public OverrideFault(string message) : base(message) { }
    }

    /// <summary>
    /// Loads one table: the downloaded override when it passes the table's checks (<paramref name="read"/>
    /// with strict true throws <see cref="OverrideFault"/> at the first fault), else the packaged asset read
    /// leniently (bad rows skipped and logged). Any failure of one table, of any kind, stays with that table:
    /// the override falls back to the packaged copy, a broken packaged copy leaves the table empty.
    /// </summary>
    public static TTable Load<TTable>(string path, JsonValueKind kind, Func<JsonElement, bool, TTable> read, Func<TTable, int> count, Func<TTable> empty)
    {
        bool checking = _checkPath == path;
        string? over = null;
        FromOverride.Remove(path);
        try
        {
            over = checking ? _checkText : path == _packagedOnly ? null : ConfigSource.ReadOverride(path);
        }
        catch (Exception e)
        {
            ConfigSource.LogError("config override " + path + ".json cannot be read, using the packaged table: " + e.Message);
        }
        bool packagedRead = false;
        TTable packaged = default!;
        if (over != null)
        {
            string? fault;
            TTable result = default!;
            try
            {
                fault = Parse(over, kind, root => result = read(root, true));
                // Shape first, then what the values may be.
                if (fault == null) fault = TableChecks.Rows(path, result!);
            }
            catch (Exception e)
            {
                fault = e is OverrideFault ? e.Message : e.GetType().Name + ": " + e.Message;
            }
            if (fault == null && count(result) == 0)
            {
                packaged = LoadPackaged(path, kind, read, empty);
                packagedRead = true;
                int rows = count(packaged);
                if (rows > 0)
                    fault = "no rows, where the packaged table has " + rows;
            }
            if (fault == null)
            {
                if (!checking) FromOverride.Add(path);
                return result;
            }
            if (checking)
            {
                _checkFault = fault;
                return empty();
            }
            ConfigSource.LogError("config override " + path + ".json refused, using the packaged table: " + fault);
        }
        return packagedRead ? packaged : LoadPackaged(path, kind, read, empty);
    }

    /// <summary>The tables whose last load took the downloaded copy (checked against the others once all are loaded).</summary>
    public static readonly HashSet<string> FromOverride = new(StringComparer.Ordinal);

    // A table whose download was refused after loading: its next load takes the packaged copy.
    static string? _packagedOnly;

    /// <summary>Runs <paramref name="load"/> with the downloaded copy of <paramref name="path"/> left out.</summary>
    public static T LoadPackagedOnly<T>(string path, Func<T> load)
    {
        _packagedOnly = path;
        try { return load(); }
        finally { _packagedOnly = null; }
    }

    // A download being checked before it is stored: read in place of the file, its fault kept for the caller.
    static string? _checkPath, _checkText, _checkFault;

    /// <summary>
    /// Why <paramref name="text"/> would be refused as the downloaded copy of the table at <paramref name="path"/>
    /// (no extension), or null when the loader would take it. <paramref name="runLoader"/> runs that table's own
    /// loader and drops its result; the loader reads the text in place of the override file.
    /// </summary>
    public static string? CheckOverride(string path, string text, Action runLoader)
    {
        _checkPath = path;
        _checkText = text;
        _checkFault = null;
        try
        {
            runLoader();
        }
        catch (Exception e)
        {
            _checkFault ??= e.GetType().Name + ": " + e.Message;
        }
        finally
        {
            _checkPath = null;
            _checkText = null;
        }
        return _checkFault;
    }

    static TTable LoadPackaged<TTable>(string path, JsonValueKind kind, Func<JsonElement, bool, TTable> read, Func<TTable> empty)
    {
        try
        {
            string? text = ConfigSource.ReadPackaged(path);
            if (text == null)
            {
                ConfigSource.LogError("load text error file:" + path);
                return empty();
            }
            TTable result = default!;
            string? err = Parse(text, kind, root => result = read(root, false));
            if (err == null)
                return result;
            ConfigSource.LogError("config table " + path + " is broken, left empty: " + err);
        }
        catch (Exception e)
        {
            ConfigSource.LogError("config table " + path + " is broken, left empty: " + e.GetType().Name + ": " + e.Message);
        }
        return empty();
    }

    // Null when the text is JSON of the right kind and was read; else what is wrong with it.
    static string? Parse(string text, JsonValueKind kind, Action<JsonElement> read)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            return e.Message;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != kind)
                return "expected a JSON " + kind + ", found " + doc.RootElement.ValueKind;
            read(doc.RootElement);
        }
        return null;
    }

    /// <summary>
    /// A keyed table: members named by the decimal key, each a row object. <paramref name="keyField"/> is the
    /// row field that must equal the key and <paramref name="required"/> the members every row of a download
    /// must have.
    /// </summary>
    public static OrderedDictionary<int, T> LoadKeyed<T>(string path, string keyField = "id", params string[] required) where T : new() =>
        Load(path, JsonValueKind.Object, (root, strict) => ReadKeyed<T>(root, path, keyField, required, strict), t => t.Count, () => new OrderedDictionary<int, T>());

    /// <summary>A list table: an array of row objects; every row of a download must have the <paramref name="required"/> members.</summary>
    public static List<T> LoadList<T>(string path, params string[] required) where T : new() =>
        Load(path, JsonValueKind.Array, (root, strict) => ReadList<T>(root, path, required, strict), t => t.Count, () => new List<T>());

    static OrderedDictionary<int, T> ReadKeyed<T>(JsonElement root, string path, string keyField, string[] required, bool strict) where T : new()
    {
        var table = new OrderedDictionary<int, T>();
        FieldInfo? keyInfo = FieldsOf(typeof(T)).GetValueOrDefault(keyField);
        foreach (JsonProperty member in root.EnumerateObject())
        {
            if (!int.TryParse(member.Name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int key))
            {
                RowFault(strict, "config " + path + ": key '" + member.Name + "' is not a number, row skipped");
                continue;
            }
            if (member.Value.ValueKind != JsonValueKind.Object)
            {
                RowFault(strict, "config " + path + ": row " + key + " is not an object, skipped");
                continue;
            }
            if (strict)
            {
                if (table.ContainsKey(key))
                    throw new OverrideFault("row " + key + " is given twice");
                RequireMembers(member.Value, required, "row " + key);
            }
            T row = ReadRow<T>(member.Value, path, strict);
            if (strict && keyInfo != null && !Equals(keyInfo.GetValue(row), key))
                throw new OverrideFault("row " + key + " has " + keyField + " " + keyInfo.GetValue(row));
            table[key] = row;
        }
        return table;
    }

    static List<T> ReadList<T>(JsonElement root, string path, string[] required, bool strict) where T : new()
    {
        var table = new List<T>();
        int i = 0;
        foreach (JsonElement item in root.EnumerateArray())
        {
            if (item.ValueKind == JsonValueKind.Object)
            {
                if (strict)
                    RequireMembers(item, required, "entry " + i);
                table.Add(ReadRow<T>(item, path, strict));
            }
            else
                RowFault(strict, "config " + path + ": entry " + i + " is not an object, skipped");
            i++;
        }
        return table;
    }

    static void RowFault(bool strict, string message)
    {
        if (strict)
            throw new OverrideFault(message);
        ConfigSource.LogError(message);
    }

    static void RequireMembers(JsonElement obj, string[] required, string where)
    {
        foreach (string name in required)
        {
            if (!obj.TryGetProperty(name, out JsonElement v) || v.ValueKind == JsonValueKind.Null)
                throw new OverrideFault(where + " lacks " + name);
        }
    }

    /// <summary>A row from its object; a member that cannot fill its field is logged (or, strict, is a fault).</summary>
    public static T ReadRow<T>(JsonElement obj, string path, bool strict = false) where T : new()
    {
        var row = new T();
        Dictionary<string, FieldInfo> fields = FieldsOf(typeof(T));
        foreach (JsonProperty member in obj.EnumerateObject())
        {
            if (!fields.TryGetValue(member.Name, out FieldInfo? field))
                continue;
            if (TryConvert(member.Value, field.FieldType, out object? value, strict))
                field.SetValue(row, value);
            else
                RowFault(strict, "config " + path + ": field " + member.Name + " cannot take " + ShortText(member.Value));
        }
        return row;
    }

    /// <summary>A value's JSON text for a log line, cut to a readable length.</summary>
    public static string ShortText(JsonElement v)
    {
        string raw = v.GetRawText();
        return raw.Length > 80 ? raw.Substring(0, 80) + "..." : raw;
    }

    /// <summary>The member name a field has in the tables: its [JsonPropertyName], else its own name.</summary>
    public static string JsonKey(FieldInfo f) =>
        f.GetCustomAttribute<System.Text.Json.Serialization.JsonPropertyNameAttribute>()?.Name ?? f.Name;

    static Dictionary<string, FieldInfo> FieldsOf(Type t)
    {
        if (_fieldCache.TryGetValue(t, out var map))
            return map;
        map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (FieldInfo f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
            map[JsonKey(f)] = f;
        _fieldCache[t] = map;
        return map;
    }

    /// <summary>
    /// Whole numbers given with a fraction round half to even (2.5 → 2, 3.5 → 4), except in a download
    /// (<paramref name="strict"/>), where a fraction in a whole-number field is a fault.
    /// </summary>
    public static bool TryToInt(JsonElement v, out int result, bool strict = false)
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
                if (!TryGetString(v, out string s))
                    return false;
                s = s.Trim();
                if (int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out result))
                    return true;
                if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out d))
                    return false;
                break;
            default:
                return false;
        }
        if (strict && (!double.IsFinite(d) || Math.Floor(d) != d))
            return false;
        d = Math.Round(d, MidpointRounding.ToEven);
        if (double.IsNaN(d) || d < int.MinValue || d > int.MaxValue)
            return false;
        result = (int)d;
        return true;
    }

    static bool TryToDouble(JsonElement v, out double result)
    {
        result = 0;
        bool ok = false;
        if (v.ValueKind == JsonValueKind.Number)
            ok = v.TryGetDouble(out result);
        else if (v.ValueKind == JsonValueKind.String && TryGetString(v, out string s))
            ok = double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out result);
        return ok && double.IsFinite(result);
    }

    static bool TryGetString(JsonElement v, out string s)
    {
        try
        {
            s = v.GetString() ?? "";
            return true;
        }
        catch (InvalidOperationException)
        {
            // A lone surrogate escape ("\ud800") has no text form.
            s = "";
            return false;
        }
    }

    /// <summary>The value as field type <paramref name="t"/>; <paramref name="strict"/> (a download) refuses fractions in whole numbers.</summary>
    public static bool TryConvert(JsonElement v, Type t, out object? value, bool strict = false)
    {
        value = null;
        if (v.ValueKind == JsonValueKind.Null)
        {
            value = t == typeof(string) ? "" : t.IsValueType ? Activator.CreateInstance(t) : null;
            return true;
        }
        if (t == typeof(int))
        {
            if (!TryToInt(v, out int i, strict))
                return false;
            value = i;
            return true;
        }
        if (t == typeof(float) || t == typeof(double))
        {
            if (!TryToDouble(v, out double d) || t == typeof(float) && Math.Abs(d) > float.MaxValue)
                return false;
            value = t == typeof(float) ? (object)(float)d : d;
            return true;
        }
        if (t == typeof(string))
        {
            if (v.ValueKind != JsonValueKind.String)
            {
                value = v.GetRawText();
                return true;
            }
            if (!TryGetString(v, out string s))
                return false;
            value = s;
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
            return TryToVector(v, t, out value);
        try
        {
            value = JsonSerializer.Deserialize(v.GetRawText(), t);
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return false;
        }
    }

    // Vectors come as { "x": .., "y": .., "z": .. }; match the struct's float fields ignoring case
    // so both System.Numerics (X, Y) and engine-style (x, y) vectors fill.
    static bool TryToVector(JsonElement v, Type t, out object? value)
    {
        object boxed = Activator.CreateInstance(t)!;
        foreach (JsonProperty member in v.EnumerateObject())
        {
            FieldInfo? f = t.GetField(member.Name, BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase);
            if (f == null || f.FieldType != typeof(float))
                continue;
            if (!TryToDouble(member.Value, out double d) || Math.Abs(d) > float.MaxValue)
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
