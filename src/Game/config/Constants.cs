using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Game.Shell;

namespace Game.Config;

/// <summary>
/// Named constants from "Json/cf_const". Every field is 0 or empty until <see cref="Init"/>, and keeps
/// that value when the file does not name it. Field order matters: Init scans in declaration order.
/// </summary>
public static class Constants
{
    [JsonPropertyName("id")] public static int Id;
    [JsonPropertyName("bagSlotMax")] public static int BagSlotMax;
    [JsonPropertyName("bagSlotStart")] public static int BagSlotStart;
    [JsonPropertyName("testString")] public static string TestString = "";
    [JsonPropertyName("roleCount")] public static int RoleCount;
    [JsonPropertyName("bagOpenLevel")] public static int BagOpenLevel;
    [JsonPropertyName("storeOpenLevel")] public static int StoreOpenLevel;
    [JsonPropertyName("peopleLeaveDay")] public static int PeopleLeaveDay;
    [JsonPropertyName("interCd")] public static int InterCd;
    [JsonPropertyName("energeMaxTimeRecover")] public static int EnergeMaxTimeRecover;
    [JsonPropertyName("energeRecoverTime")] public static int EnergeRecoverTime;
    [JsonPropertyName("interStartLevel")] public static int InterStartLevel;
    [JsonPropertyName("adEnergyCount")] public static int AdEnergyCount;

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
        var values = ConfigJson.Load<List<(FieldInfo field, object? value)>?>(Path, JsonValueKind.Object, Read, v => v == null ? 0 : 1, () => null);
        if (values == null)
            return;
        foreach (var (field, value) in values)
            field.SetValue(null, value);
    }

    /// <summary>Why <paramref name="text"/> would be refused as a downloaded constants table, or null. Changes nothing.</summary>
    public static string? CheckDownload(string text) =>
        ConfigJson.CheckOverride(Path, text, () => ConfigJson.Load<List<(FieldInfo field, object? value)>?>(Path, JsonValueKind.Object, Read, v => v == null ? 0 : 1, () => null));

    static List<(FieldInfo field, object? value)> Read(JsonElement root, bool strict)
    {
        var values = new List<(FieldInfo, object?)>();
        if (strict)
        {
            foreach (string name in PackagedNames())
            {
                if (!root.TryGetProperty(name, out _))
                    throw new ConfigJson.OverrideFault("lacks " + name);
            }
        }
        foreach (FieldInfo field in ConstFields())
        {
            // Exact, case-sensitive name.
            string key = ConfigJson.JsonKey(field);
            if (!root.TryGetProperty(key, out JsonElement v))
                continue;
            if (!ConfigJson.TryConvert(v, field.FieldType, out object? value, strict))
            {
                string msg = key + " cannot take " + ConfigJson.ShortText(v);
                if (strict)
                    throw new ConfigJson.OverrideFault(msg);
                ConfigSource.LogError("config " + Path + ": " + msg);
                continue;
            }
            if (strict && value is int i && SaneRange.TryGetValue(key, out var range) && (i < range.min || i > range.max))
                throw new ConfigJson.OverrideFault(key + " " + i + " is outside " + range.min + ".." + range.max);
            values.Add((field, value));
        }
        if (strict)
        {
            int max = IntOf(values, "bagSlotMax"), start = IntOf(values, "bagSlotStart");
            if (start > max)
                throw new ConfigJson.OverrideFault("bagSlotStart " + start + " is above bagSlotMax " + max);
        }
        return values;
    }

    static int IntOf(List<(FieldInfo field, object? value)> values, string name)
    {
        foreach (var (field, value) in values)
            if (ConfigJson.JsonKey(field) == name && value is int i)
                return i;
        return (int)ConstFields().First(f => ConfigJson.JsonKey(f) == name).GetValue(null)!;
    }

    // The constants the packaged table names: a download must name them too.
    static List<string> PackagedNames()
    {
        var names = new List<string>();
        try
        {
            string? text = ConfigSource.ReadPackaged(Path);
            if (text == null)
                return names;
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return names;
            foreach (FieldInfo field in ConstFields())
                if (doc.RootElement.TryGetProperty(ConfigJson.JsonKey(field), out _))
                    names.Add(ConfigJson.JsonKey(field));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // A broken packaged table asks nothing of the download.
        }
        return names;
    }

    [GameReset]
    public static void Reset()
    {
        foreach (FieldInfo field in ConstFields())
            field.SetValue(null, field.FieldType == typeof(string) ? "" : Activator.CreateInstance(field.FieldType));
    }

    static IEnumerable<FieldInfo> ConstFields() =>
        typeof(Constants).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => !f.IsLiteral && !f.IsInitOnly)
            .OrderBy(f => f.MetadataToken);
}
