using System.Reflection;
using System.Text.Json;

namespace Game.Config;

/// <summary>
/// Named constants from "Json/cf_const". Every field is 0 or empty until <see cref="Init"/>, and keeps
/// that value when the file does not name it. Field order matters: Init scans in declaration order.
/// </summary>
public static class cf_const
{
    public static int id;
    public static int bagSlotMax;
    public static int bagSlotStart;
    public static string testString = "";
    public static int roleCount;
    public static int bagOpenLevel;
    public static int storeOpenLevel;
    public static int peopleLeaveDay;
    public static int interCd;
    public static int energeMaxTimeRecover;
    public static int energeRecoverTime;
    public static int interStartLevel;
    public static int adEnergyCount;

    public const string Path = "Json/cf_const";

    // What a downloaded constants table may hold; the game misbehaves outside these.
    static readonly Dictionary<string, (int min, int max)> SaneRange = new()
    {
        ["bagSlotMax"] = (0, 1000),
        ["bagSlotStart"] = (0, 1000),
        ["roleCount"] = (1, 1000),
        ["bagOpenLevel"] = (0, 100000),
        ["storeOpenLevel"] = (0, 100000),
        ["peopleLeaveDay"] = (0, 100000),
        ["interCd"] = (0, 86400),
        ["energeMaxTimeRecover"] = (1, 1000000),
        ["energeRecoverTime"] = (1, 86400),
        ["interStartLevel"] = (0, 100000),
        ["adEnergyCount"] = (0, 1000),
    };

    /// <summary>
    /// Reads the constants. A download must name every constant the packaged table names, each convertible
    /// and within its sane range, or it is refused whole and the packaged constants load instead.
    /// </summary>
    public static void Init()
    {
        var values = ConfigJson.load(Path, JsonValueKind.Object, read, v => v == null ? 0 : 1, () => null);
        if (values == null)
            return;
        foreach (var (field, value) in values)
            field.SetValue(null, value);
    }

    /// <summary>Why <paramref name="text"/> would be refused as a downloaded constants table, or null. Changes nothing.</summary>
    public static string? checkDownload(string text) =>
        ConfigJson.checkOverride(Path, text, () => ConfigJson.load(Path, JsonValueKind.Object, read, v => v == null ? 0 : 1, () => null));

    static List<(FieldInfo field, object? value)> read(JsonElement root, bool strict)
    {
        var values = new List<(FieldInfo, object?)>();
        if (strict)
        {
            foreach (string name in packagedNames())
            {
                if (!root.TryGetProperty(name, out _))
                    throw new ConfigJson.OverrideFault("lacks " + name);
            }
        }
        foreach (FieldInfo field in constFields())
        {
            // Exact, case-sensitive name.
            if (!root.TryGetProperty(field.Name, out JsonElement v))
                continue;
            if (!ConfigJson.tryConvert(v, field.FieldType, out object? value))
            {
                string msg = field.Name + " cannot take " + ConfigJson.shortText(v);
                if (strict)
                    throw new ConfigJson.OverrideFault(msg);
                ConfigSource.logError("config " + Path + ": " + msg);
                continue;
            }
            if (strict && value is int i && SaneRange.TryGetValue(field.Name, out var range) && (i < range.min || i > range.max))
                throw new ConfigJson.OverrideFault(field.Name + " " + i + " is outside " + range.min + ".." + range.max);
            values.Add((field, value));
        }
        if (strict)
        {
            int max = intOf(values, "bagSlotMax"), start = intOf(values, "bagSlotStart");
            if (start > max)
                throw new ConfigJson.OverrideFault("bagSlotStart " + start + " is above bagSlotMax " + max);
        }
        return values;
    }

    static int intOf(List<(FieldInfo field, object? value)> values, string name)
    {
        foreach (var (field, value) in values)
            if (field.Name == name && value is int i)
                return i;
        return (int)typeof(cf_const).GetField(name)!.GetValue(null)!;
    }

    // The constants the packaged table names: a download must name them too.
    static List<string> packagedNames()
    {
        var names = new List<string>();
        try
        {
            string? text = ConfigSource.readPackaged(Path);
            if (text == null)
                return names;
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return names;
            foreach (FieldInfo field in constFields())
                if (doc.RootElement.TryGetProperty(field.Name, out _))
                    names.Add(field.Name);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // A broken packaged table asks nothing of the download.
        }
        return names;
    }

    public static void Reset()
    {
        foreach (FieldInfo field in constFields())
            field.SetValue(null, field.FieldType == typeof(string) ? "" : Activator.CreateInstance(field.FieldType));
    }

    static IEnumerable<FieldInfo> constFields() =>
        typeof(cf_const).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => !f.IsLiteral && !f.IsInitOnly)
            .OrderBy(f => f.MetadataToken);
}
