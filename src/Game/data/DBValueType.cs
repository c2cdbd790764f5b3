namespace Game.Data;

/// <summary>The two flags of a persistent field.</summary>
public sealed class DBValueType
{
    public DBStoreType kStore = DBStoreType.Save;
    public DBPutType kPut = DBPutType.Remote;

    public DBValueType() { }

    public DBValueType(DBStoreType store, DBPutType put)
    {
        kStore = store;
        kPut = put;
    }
}
