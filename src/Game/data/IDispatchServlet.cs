using Engine;

namespace Game.Data;

/// <summary>The owner of every record store: the login state and the poster of queued changes.</summary>
public abstract class IDispatchServlet
{
    protected readonly OrderedDictionary<string, IAssembleDB> _dict_cls = new(StringComparer.Ordinal);
    public bool bLogined;
    public string sUid = "";

    /// <summary>Every store by record name, in creation order.</summary>
    public OrderedDictionary<string, IAssembleDB> DictCls => _dict_cls;

    /// <summary>Creates the store of record type T and its record with defaults; returns the record.</summary>
    public T Create<T>(string name) where T : DBRecord, new()
    {
        Debug.Log("====create assemble db name:" + typeof(T).Name);
        var store = new AssembleDB<T>(this, name);
        var record = new T();
        store.D = record;
        if (!_dict_cls.TryAdd(store.sDBName, store))
            Debug.LogError("assemble db " + store.sDBName + " is created twice; the first store stays registered");
        record.Ass = store;
        return record;
    }

    /// <summary>A text about to be logged with anything secret (the login's token) blanked out.</summary>
    public virtual string redactLog(string text) => text;

    /// <summary>Posts one queue entry of record <paramref name="dbname"/>; the callback gets whether it succeeded.</summary>
    public abstract IRequestHandle? Post(string dbname, DataInfo info, Action<bool> cb_finish);
}
