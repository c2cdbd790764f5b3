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

    const string Path = "Json/cf_const";

    public static void Init()
    {
        ConfigJson.withRoot(Path, JsonValueKind.Object, root =>
        {
            foreach (FieldInfo field in constFields())
            {
                // Exact, case-sensitive name.
                if (!root.TryGetProperty(field.Name, out JsonElement v))
                    continue;
                if (ConfigJson.tryConvert(v, field.FieldType, out object? value))
                    field.SetValue(null, value);
                else
                    ConfigSource.logError("config " + Path + ": " + field.Name + " cannot take " + v.GetRawText());
            }
        });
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
