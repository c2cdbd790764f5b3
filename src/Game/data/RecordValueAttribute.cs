namespace Game.Data;

/// <summary>Marks a record field as persistent. Fields without it never take part in saving or syncing.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RecordValueAttribute : Attribute
{
    public RecordValueType Type { get; }

    public RecordValueAttribute(RecordStoreType store, RecordPutType put) => Type = new RecordValueType(store, put);
}
