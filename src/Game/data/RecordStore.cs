using System.Collections;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Engine.Core;
using Engine.Storage;

namespace Game.Data;

/// <summary>
/// The store of one record type: writes each persistent field to its key-value entry and, while a user
/// is logged in, collects the changes into a persisted dispatch queue that is posted to the sync service.
/// </summary>
public sealed partial class RecordStore<T> : IRecordStore where T : RecordBase, new()
{
    string _sUserId = "";
    IRequestHandle? _curRequest;
    object? _curRetry;
    readonly RecordOwner _pDispatch;
    readonly Dictionary<string, JsonNode?> _data_cache = new(StringComparer.Ordinal);
    readonly Dictionary<string, RecordValueType> _dict_type = new(StringComparer.Ordinal);
    readonly Dictionary<string, RecordField> _fields = new(StringComparer.Ordinal);
    readonly List<RecordField> _fieldList;
    bool _sending;
    DataInfo? _curDispatch;
    T _data = null!;
    bool _openDequeue;
    readonly List<DataInfo> _queue_dispatch = new();

    public RecordStore(RecordOwner dispatch, string name)
    {
        _pDispatch = dispatch;
        SDBName = string.IsNullOrEmpty(name) ? typeof(T).Name : name;
        _fieldList = RecordField.Of(typeof(T));
        foreach (RecordField f in _fieldList)
        {
            _dict_type[f.Name] = f.Flags;
            _fields[f.Name] = f;
        }
    }

    public T D
    {
        get => _data;
        set => _data = value;
    }

    /// <summary>Waiting queue entries, oldest first (the one being posted is first).</summary>
    public IReadOnlyList<DataInfo> QueueDispatch => _queue_dispatch;
    [JsonPropertyName("isDequeueOpen")] public bool IsDequeueOpen => _openDequeue;
    public IReadOnlyList<RecordField> Fields => _fieldList;

    string QueueKey => "DispatchQueueStorage." + _sUserId + "." + SDBName;

    public override Type GetClsType() => typeof(T);
    public override object GetData() => _data;

    public override void SetData(object data)
    {
        if (data is not T t)
        {
            Debug.LogError("assemble db " + SDBName + ": SetData needs a " + typeof(T).Name + ", got " + (data?.GetType().Name ?? "null"));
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
            if (!_fields.TryGetValue(key, out RecordField? f))
            {
                Debug.LogError("assemble db " + SDBName + ": " + key + " is not a persistent field");
                return;
            }
            if (f.Flags.KStore != RecordStoreType.None) WriteLocalDataOne(SDBName + "." + key, value);
            if (f.Flags.KPut == RecordPutType.Remote) AddDataCache(key, value);
        }
        else
        {
            // A path into a map or list field: the setter has changed the field; store it whole.
            if (!_fields.TryGetValue(key.Substring(0, dot), out RecordField? f)) return;
            if (f.Flags.KStore != RecordStoreType.None) WriteLocalDataOne(SDBName + "." + f.Name, f.Get(_data));
            if (f.Flags.KPut == RecordPutType.Remote) AddDataCache(key, value);
        }
        Send();
    }

    public override void SaveForced(string key, object? value)
    {
        WriteLocalDataOne(SDBName + "." + key, value);
        AddDataCache(key, value);
        Send();
    }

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
            default: PlayerPrefs.SetString(key, RecordJson.ToJson(value)); break;
        }
    }

    /// <summary>Reads one field from its entry; an absent or unreadable entry leaves the field as it is.</summary>
    public void ReadLocalDataOne(RecordField f)
    {
        string key = SDBName + "." + f.Name;
        if (!PlayerPrefs.HasKey(key)) return;
        object? value;
        Type t = f.Type;
        if (t == typeof(int))
        {
            int? i = PlayerPrefs.Store.GetInt(key);
            if (i == null) { WarnUnreadable(key, "not an integer entry"); return; }
            value = i.Value;
        }
        else if (t == typeof(float))
        {
            float? fl = PlayerPrefs.Store.GetFloat(key);
            if (fl == null) { WarnUnreadable(key, "not a float entry"); return; }
            value = fl.Value;
        }
        else if (t == typeof(bool))
        {
            int? i = PlayerPrefs.Store.GetInt(key);
            if (i == null) { WarnUnreadable(key, "not an integer entry"); return; }
            value = i.Value == 1;
        }
        else
        {
            string? text = PlayerPrefs.Store.GetString(key);
            if (text == null) { WarnUnreadable(key, "not a text entry"); return; }
            if (t == typeof(string)) value = text;
            else if (!RecordJson.TryParse(text, t, out value, out string err)) { WarnUnreadable(key, err); return; }
            else RecordJson.DropNulls(value, key, why => Debug.LogWarning("assemble db " + SDBName + ": stored " + why));
        }
        f.Set(_data, value);
    }

    // The default stays in memory and the stored text is left untouched for a later look.
    void WarnUnreadable(string key, string why) =>
        Debug.LogWarning("assemble db " + SDBName + ": entry " + key + " unreadable, default kept: " + why);

    // ---- whole record ----

    public override void ReadLocalData()
    {
        foreach (RecordField f in _fieldList) ReadLocalDataOne(f);
        _data.ReadLocalData();
    }

    public override void WriteLocalData()
    {
        foreach (RecordField f in _fieldList)
            if (f.Flags.KStore != RecordStoreType.None) WriteLocalDataOne(SDBName + "." + f.Name, f.Get(_data));
        _data.WriteLocalData();
    }

    public override void DelLocalData()
    {
        foreach (RecordField f in _fieldList)
            if (f.Flags.KStore != RecordStoreType.Permanent) PlayerPrefs.DeleteKey(SDBName + "." + f.Name);
        _data.DelLocalData();
    }

    public override void InitData() => _data.InitData();

    /// <summary>The record as the remote service holds it: one member per persistent field.</summary>
    public JsonObject RecordToNode(T record)
    {
        var o = new JsonObject();
        foreach (RecordField f in _fieldList) o[f.Name] = RecordJson.ToNode(f.Get(record));
        return o;
    }

    /// <summary>
    /// Sets the members of <paramref name="o"/> on a record; maps take only the keys given. Returns the names
    /// of the members that could not be read: those fields keep the live record's values.
    /// </summary>
    HashSet<string> ApplyNode(T record, JsonObject o)
    {
        var unreadable = new HashSet<string>(StringComparer.Ordinal);
        foreach (RecordField f in _fieldList)
        {
            if (!o.TryGetPropertyValue(f.Name, out JsonNode? node)) continue;
            if (!RecordJson.TryParse(node, f.Type, out object? value, out string err))
            {
                Debug.LogWarning("assemble db " + SDBName + ": remote " + f.Name + " unreadable, kept: " + err);
                unreadable.Add(f.Name);
                continue;
            }
            RecordJson.DropNulls(value, f.Name, why => Debug.LogWarning("assemble db " + SDBName + ": remote " + why));
            if (value is IDictionary incoming && f.Get(record) is IDictionary current)
            {
                foreach (DictionaryEntry e in incoming) current[e.Key] = e.Value;
            }
            else f.Set(record, value);
        }
        return unreadable;
    }
}
