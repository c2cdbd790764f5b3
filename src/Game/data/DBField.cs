/*
 * Reflects over a record type once, wraps its marked fields as accessors and caches the list per
 * type for later callers.
 */
using System.Reflection;

namespace Game.Data;

/// <summary>One persistent field of a record type: its name, type, flags and accessors.</summary>
public sealed class DBField
{
    public readonly string name;
    public readonly Type type;
    public readonly DBValueType flags;
    readonly FieldInfo _info;

    DBField(FieldInfo info, DBValueType flags)
    {
        _info = info;
        name = info.Name;
        type = info.FieldType;
        this.flags = flags;
    }

    public object? get(object record) => _info.GetValue(record);
    public void set(object record, object? value) => _info.SetValue(record, value);

    static readonly Dictionary<Type, List<DBField>> _cache = new();

    /// <summary>The fields marked [DBValue], base class first, in declaration order.</summary>
    public static List<DBField> of(Type recordType)
    {
        // The lock covers the build too, so racing first callers get one list; that same instance
        // is returned each time, so callers must not modify it.
        lock (_cache)
        {
            if (_cache.TryGetValue(recordType, out var list)) return list;
            list = new List<DBField>();
            var chain = new List<Type>();
            // Inserting at the front reverses the walk up: Derived, then Base, gives [Base,
            // Derived].
            for (Type? t = recordType; t != null && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
            foreach (Type t in chain)
            {
                // DeclaredOnly lists a field just for its declaring type, private base fields
                // included; GetFields guarantees no order, hence the sort.
                foreach (FieldInfo f in t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly).OrderBy(f => f.MetadataToken))
                {
                    var attr = f.GetCustomAttribute<DBValueAttribute>();
                    if (attr != null) list.Add(new DBField(f, attr.Type));
                }
            }
            _cache[recordType] = list;
            return list;
        }
    }
}
