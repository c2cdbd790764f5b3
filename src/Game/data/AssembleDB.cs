using System.Collections;
using System.Text.Json.Nodes;
using Engine;

namespace Game.Data;

/// <summary>
/// The store of one record type: writes each persistent field to its key-value entry and, while a user
/// is logged in, collects the changes into a persisted dispatch queue that is posted to the sync service.
/// </summary>
public sealed partial class AssembleDB<T> : IAssembleDB where T : DBRecord, new()
{
    string _sUserId = "";
    IRequestHandle? _curRequest;
    object? _curRetry;
    readonly IDispatchServlet _pDispatch;
    readonly Dictionary<string, JsonNode?> _data_cache = new(StringComparer.Ordinal);
    readonly Dictionary<string, DBValueType> _dict_type = new(StringComparer.Ordinal);
    readonly Dictionary<string, DBField> _fields = new(StringComparer.Ordinal);
    readonly List<DBField> _fieldList;
    bool bSending;
    DataInfo? _CurDispatch;
    T _data = null!;
    bool _bOpenDequeue;
    readonly List<DataInfo> _queue_dispatch = new();

    public AssembleDB(IDispatchServlet dispatch, string name)
    {
        _pDispatch = dispatch;
        sDBName = string.IsNullOrEmpty(name) ? typeof(T).Name : name;
        _fieldList = DBField.of(typeof(T));
        foreach (DBField f in _fieldList)
        {
            _dict_type[f.name] = f.flags;
            _fields[f.name] = f;
        }
    }

    public T D
    {
        get => _data;
        set => _data = value;
    }

    /// <summary>Waiting queue entries, oldest first (the one being posted is first).</summary>
    public IReadOnlyList<DataInfo> QueueDispatch => _queue_dispatch;
    public bool isDequeueOpen => _bOpenDequeue;
    public IReadOnlyList<DBField> Fields => _fieldList;

    string queueKey => "DispatchQueueStorage." + _sUserId + "." + sDBName;

    public override Type GetClsType() => typeof(T);
    public override object GetData() => _data;

    public override void SetData(object data)
    {
        if (data is not T t)
        {
            Debug.LogError("assemble db " + sDBName + ": SetData needs a " + typeof(T).Name + ", got " + (data?.GetType().Name ?? "null"));
            return;
        }
        _data = t;
        t.Ass = this;
    }

    // ---- saving one field ----

    public override void Save(string key, object? value)
    {
        int dot = key.IndexOf('.');
        if (dot < 0)
        {
            if (!_fields.TryGetValue(key, out DBField? f))
            {
                Debug.LogError("assemble db " + sDBName + ": " + key + " is not a persistent field");
                return;
            }
            if (f.flags.kStore != DBStoreType.None) WriteLocalDataOne(sDBName + "." + key, value);
            if (f.flags.kPut == DBPutType.Remote) AddDataCache(key, value);
        }
        else
        {
            // A path into a map or list field: the setter has changed the field; store it whole.
            if (!_fields.TryGetValue(key.Substring(0, dot), out DBField? f)) return;
            if (f.flags.kStore != DBStoreType.None) WriteLocalDataOne(sDBName + "." + f.name, f.get(_data));
            if (f.flags.kPut == DBPutType.Remote) AddDataCache(key, value);
        }
        Send();
    }

    public override void SaveForced(string key, object? value)
    {
        WriteLocalDataOne(sDBName + "." + key, value);
        AddDataCache(key, value);
        Send();
    }

    /// <summary>Writes the current value of field <paramref name="key"/> to its entry.</summary>
    public void Write(string key)
    {
        if (_fields.TryGetValue(key, out DBField? f)) WriteLocalDataOne(sDBName + "." + key, f.get(_data));
    }

    public void Write(string key, object? value) => WriteLocalDataOne(sDBName + "." + key, value);

    /// <summary>One value under its full key: int, float, bool as 0/1, JSON text for anything but a string.</summary>
    public static void WriteLocalDataOne(string key, object? value)
    {
        if (string.IsNullOrEmpty(key)) return;
        switch (value)
        {
            case int i: PlayerPrefs.SetInt(key, i); break;
            case float fl: PlayerPrefs.SetFloat(key, fl); break;
            case bool b: PlayerPrefs.SetInt(key, b ? 1 : 0); break;
            case string s: PlayerPrefs.SetString(key, s); break;
            default: PlayerPrefs.SetString(key, DBJson.toJson(value)); break;
        }
    }

    public AssembleDB<T> Add(string key, object? value) => Add(key, key, value, sDBName + "." + key, value);

    public AssembleDB<T> Add(string sfield, string key, object? value, string alias, object? obj)
    {
        if (_dict_type.TryGetValue(sfield, out DBValueType? t))
        {
            if (t.kStore != DBStoreType.None) WriteLocalDataOne(alias, obj);
            if (t.kPut == DBPutType.Remote) AddDataCache(key, value);
        }
        return this;
    }

    // ---- reading ----

    public void ReadValue(string key)
    {
        if (_fields.TryGetValue(key, out DBField? f)) ReadLocalDataOne(f);
    }

    /// <summary>Reads one field from its entry; an absent or unreadable entry leaves the field as it is.</summary>
    public void ReadLocalDataOne(DBField f)
    {
        string key = sDBName + "." + f.name;
        if (!PlayerPrefs.HasKey(key)) return;
        object? value;
        Type t = f.type;
        if (t == typeof(int))
        {
            int? i = PlayerPrefs.Store.GetInt(key);
            if (i == null) { warnUnreadable(key, "not an integer entry"); return; }
            value = i.Value;
        }
        else if (t == typeof(float))
        {
            float? fl = PlayerPrefs.Store.GetFloat(key);
            if (fl == null) { warnUnreadable(key, "not a float entry"); return; }
            value = fl.Value;
        }
        else if (t == typeof(bool))
        {
            int? i = PlayerPrefs.Store.GetInt(key);
            if (i == null) { warnUnreadable(key, "not an integer entry"); return; }
            value = i.Value == 1;
        }
        else
        {
            string? text = PlayerPrefs.Store.GetString(key);
            if (text == null) { warnUnreadable(key, "not a text entry"); return; }
            if (t == typeof(string)) value = text;
            else if (!DBJson.tryParse(text, t, out value, out string err)) { warnUnreadable(key, err); return; }
            else DBJson.dropNulls(value, key, why => Debug.LogWarning("assemble db " + sDBName + ": stored " + why));
        }
        f.set(_data, value);
    }

    // The default stays in memory and the stored text is left untouched for a later look.
    void warnUnreadable(string key, string why) =>
        Debug.LogWarning("assemble db " + sDBName + ": entry " + key + " unreadable, default kept: " + why);

    // ---- whole record ----

    public override void ReadLocalData()
    {
        foreach (DBField f in _fieldList) ReadLocalDataOne(f);
        _data.ReadLocalData();
    }

    public override void WriteLocalData()
    {
        foreach (DBField f in _fieldList)
            if (f.flags.kStore != DBStoreType.None) WriteLocalDataOne(sDBName + "." + f.name, f.get(_data));
        _data.WriteLocalData();
    }

    public override void DelLocalData()
    {
        foreach (DBField f in _fieldList)
            if (f.flags.kStore != DBStoreType.Permanent) PlayerPrefs.DeleteKey(sDBName + "." + f.name);
        _data.DelLocalData();
    }

    public override void InitData() => _data.InitData();

    /// <summary>The record as the remote service holds it: one member per persistent field.</summary>
    public JsonObject recordToNode(T record)
    {
        var o = new JsonObject();
        foreach (DBField f in _fieldList) o[f.name] = DBJson.toNode(f.get(record));
        return o;
    }

    /// <summary>
    /// Sets the members of <paramref name="o"/> on a record; maps take only the keys given. Returns the names
    /// of the members that could not be read: those fields keep the live record's values.
    /// </summary>
    HashSet<string> applyNode(T record, JsonObject o)
    {
        var unreadable = new HashSet<string>(StringComparer.Ordinal);
        foreach (DBField f in _fieldList)
        {
            if (!o.TryGetPropertyValue(f.name, out JsonNode? node)) continue;
            if (!DBJson.tryParse(node, f.type, out object? value, out string err))
            {
                Debug.LogWarning("assemble db " + sDBName + ": remote " + f.name + " unreadable, kept: " + err);
                unreadable.Add(f.name);
                continue;
            }
            DBJson.dropNulls(value, f.name, why => Debug.LogWarning("assemble db " + sDBName + ": remote " + why));
            if (value is IDictionary incoming && f.get(record) is IDictionary current)
            {
                foreach (DictionaryEntry e in incoming) current[e.Key] = e.Value;
            }
            else f.set(record, value);
        }
        return unreadable;
    }
}
