namespace Game.Data;

/// <summary>Marks a record field as persistent. Fields without it never take part in saving or syncing.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DBValueAttribute : Attribute
{
    public DBValueType Type { get; }

    public DBValueAttribute(DBStoreType store, DBPutType put) => Type = new DBValueType(store, put);
}
