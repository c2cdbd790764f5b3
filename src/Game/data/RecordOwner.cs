using System.Text.Json.Serialization;
using Engine.Core;

namespace Game.Data;

/// <summary>The owner of every record store: the login state and the poster of queued changes.</summary>
public abstract class RecordOwner
{
    protected readonly OrderedDictionary<string, IRecordStore> StoreMap = new(StringComparer.Ordinal);
    [JsonPropertyName("bLogined")] public bool Logined;
    [JsonPropertyName("sUid")] public string SUid = "";

    /// <summary>
    /// While set, queued changes wait instead of being posted: the sign-in keeps them back until it knows
    /// whether this computer's records or the cloud's are kept.
    /// </summary>
    public bool PostsHeld { get; protected set; }

    /// <summary>Every store by record name, in creation order.</summary>
    public OrderedDictionary<string, IRecordStore> DictCls => StoreMap;

    /// <summary>Creates the store of record type T and its record with defaults; returns the record.</summary>
    public T Create<T>(string name) where T : RecordBase, new()
    {
        Debug.Log("====create assemble db name:" + name);
        var store = new RecordStore<T>(this, name);
        var record = new T();
        store.D = record;
        if (!StoreMap.TryAdd(store.SDBName, store))
            Debug.LogError("assemble db " + store.SDBName + " is created twice; the first store stays registered");
        record.Ass = store;
        return record;
    }

    /// <summary>A text about to be logged with anything secret (the login's token) blanked out.</summary>
    public virtual string RedactLog(string text) => text;

    /// <summary>Posts one queue entry of record <paramref name="dbname"/>; the callback gets whether it succeeded.</summary>
    public abstract IRequestHandle? Post(string dbname, DataInfo info, Action<bool> cb_finish);
}
