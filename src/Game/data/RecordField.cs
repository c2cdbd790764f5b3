/*
 * Describes the persistent fields of a record type through reflection, so that values can be read
 * and written by field without knowing the type. Of builds the list once per type and caches it;
 * Get and Set then work on any instance of that type.
 */
using System.Reflection;
using System.Text.Json.Serialization;

namespace Game.Data;

/// <summary>One persistent field of a record type: its name, type, flags and accessors.</summary>
public sealed class RecordField
{
    [JsonPropertyName("name")] public readonly string Name;
    [JsonPropertyName("type")] public readonly Type Type;
    [JsonPropertyName("flags")] public readonly RecordValueType Flags;
    readonly FieldInfo _info;

    RecordField(FieldInfo info, RecordValueType flags)
    {
        _info = info;
        Name = info.Name;
        Type = info.FieldType;
        this.Flags = flags;
    }

    public object? Get(object record) => _info.GetValue(record);
    /// <summary>
    /// Writes the field itself, bypassing the record's property setters and the saves they trigger.
    /// </summary>
    public void Set(object record, object? value) => _info.SetValue(record, value);

    static readonly Dictionary<Type, List<RecordField>> _cache = new();

    /// <summary>The fields marked [DBValue], base class first, in declaration order.</summary>
    public static List<RecordField> Of(Type recordType)
    {
        lock (_cache)
        {
            // Callers receive the cached list itself, so changing it would affect later callers.
            if (_cache.TryGetValue(recordType, out var list)) return list;
            list = new List<RecordField>();
            var chain = new List<Type>();
            // Inserting at the front turns the derived-to-base walk into base-first order.
            for (Type? t = recordType; t != null && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
            foreach (Type t in chain)
            {
                // DeclaredOnly keeps inherited fields from appearing twice. Sorting by token is
                // needed because GetFields guarantees no order.
                foreach (FieldInfo f in t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly).OrderBy(f => f.MetadataToken))
                {
                    var attr = f.GetCustomAttribute<RecordValueAttribute>();
                    if (attr != null) list.Add(new RecordField(f, attr.Type));
                }
            }
            _cache[recordType] = list;
            return list;
        }
    }
}
