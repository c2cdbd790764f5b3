using System.Text.Json.Nodes;
using Engine;

namespace Game.Data;

// The dispatch queue: changes gather in the last waiting entry, which is posted oldest first; a failed
// post is retried after RetrySeconds of game time for as long as the user stays logged in.
public sealed partial class AssembleDB<T>
{
    public const float RetrySeconds = 10f;

    public void AddDataCache(string key, object? value)
    {
        if (!_pDispatch.bLogined) return;
        // A snapshot: a live list changed later must not change what was queued.
        _data_cache[key] = DBJson.toNode(value);
    }

    /// <summary>
    /// Flushes the remote changes into the queue: once, at the end of the frame, however many saves came
    /// before it (the flag stays set until then). Without a running host it flushes at once.
    /// </summary>
    public void Send()
    {
        if (bSending || _data_cache.Count == 0) return;
        bSending = true;
        if (!DBFlush.defer(flushDeferred)) _send(true);
    }

    public void Send(string key, object? value)
    {
        AddDataCache(key, value);
        Send();
    }

    void flushDeferred()
    {
        if (bSending) _send(true);
    }

    /// <summary>Merges what waits in the cache into the queue now (before the queue is read or stopped).</summary>
    internal void flushPending(bool dequeue)
    {
        if (bSending) _send(dequeue);
    }

    void _send(bool dequeue)
    {
        bSending = false;
        if (_data_cache.Count == 0) return;
        bool changed = DataMerge(_data_cache);
        _data_cache.Clear();
        // A change back to the value already waiting leaves the stored queue as it is.
        if (changed) writeQueue();
        if (dequeue) DequeueEanble();
    }

    // True when the queue changed.
    bool DataMerge(Dictionary<string, JsonNode?> changes)
    {
        if (_queue_dispatch.Count > 0 && _queue_dispatch[^1] != _CurDispatch)
        {
            var last = _queue_dispatch[^1].data;
            bool changed = false;
            foreach (var kv in changes)
            {
                if (last.TryGetValue(kv.Key, out JsonNode? old) && JsonNode.DeepEquals(old, kv.Value)) continue;
                last[kv.Key] = kv.Value?.DeepClone();
                changed = true;
            }
            return changed;
        }
        var info = new DataInfo();
        foreach (var kv in changes) info.data[kv.Key] = kv.Value?.DeepClone();
        _queue_dispatch.Add(info);
        return true;
    }

    void writeQueue() => PlayerPrefs.SetString(queueKey, queueToJson());

    string queueToJson()
    {
        var arr = new JsonArray();
        foreach (DataInfo info in _queue_dispatch) arr.Add(infoToNode(info));
        return DBJson.toJson(arr);
    }

    internal static JsonObject infoToNode(DataInfo info)
    {
        var data = new JsonObject();
        foreach (var kv in info.data) data[kv.Key] = kv.Value?.DeepClone();
        return new JsonObject { ["code"] = info.code, ["msg"] = info.msg, ["data"] = data };
    }

    public override void DequeueEanble()
    {
        if (!_bOpenDequeue) _Dequeue();
    }

    void _Dequeue()
    {
        if (_queue_dispatch.Count > 0 && _pDispatch.bLogined)
        {
            _bOpenDequeue = true;
            _CurDispatch = _queue_dispatch[0];
            _curRetry = null;
            _curRequest = _pDispatch.Post(sDBName, _CurDispatch, onPosted);
        }
        else _bOpenDequeue = false;
    }

    void onPosted(bool ok)
    {
        _curRequest = null;
        if (ok)
        {
            if (_queue_dispatch.Count > 0 && _queue_dispatch[0] == _CurDispatch) _queue_dispatch.RemoveAt(0);
            _CurDispatch = null;
            writeQueue();
            _Dequeue();
        }
        else
        {
            _curRetry = DBDelay.start(RetrySeconds, _Dequeue);
        }
    }

    public override void DequeueDisable()
    {
        flushPending(false);
        IRequestHandle? req = _curRequest;
        _curRequest = null;
        DBDelay.stop(ref _curRetry);
        if (req != null)
        {
            // The aborted post completes as a failure; its one retry finds the service logged out and
            // closes the queue.
            req.Abort();
            return;
        }
        // Nothing in flight and the retry cancelled: nothing else will close the queue, and a queue
        // left marked busy would never post again after the next login.
        _bOpenDequeue = false;
    }

    public override void InitQueueDispatch(string _userid)
    {
        flushPending(false);
        _sUserId = _userid ?? "";
        _queue_dispatch.Clear();
        _CurDispatch = null;
        if (!PlayerPrefs.HasKey(queueKey)) return;
        string text = PlayerPrefs.GetString(queueKey, "[]");
        if (string.IsNullOrEmpty(text)) text = "[]";
        JsonArray? arr;
        try { arr = DBJson.parseNode(text) as JsonArray; }
        catch (System.Text.Json.JsonException e)
        {
            Debug.LogError("assemble db " + sDBName + ": stored dispatch queue unreadable, starting empty: " + e.Message);
            return;
        }
        if (arr == null) return;
        foreach (JsonNode? n in arr)
        {
            if (n is not JsonObject o) continue;
            var info = new DataInfo();
            if (o["data"] is JsonObject d)
                foreach (var kv in d) info.data[kv.Key] = kv.Value?.DeepClone();
            _queue_dispatch.Add(info);
        }
    }

    public override string GetRemoteDataToString(string sbody)
    {
        flushPending(false);
        JsonObject remote = DBJson.parseObject(sbody) ?? new JsonObject();
        var pending = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
        foreach (DataInfo info in _queue_dispatch)
            foreach (var kv in info.data) pending[kv.Key] = kv.Value;
        foreach (var kv in pending) applyPath(remote, kv.Key, kv.Value);
        return DBJson.toJson(remote);
    }

    static void applyPath(JsonObject target, string path, JsonNode? value)
    {
        int dot = path.IndexOf('.');
        if (dot < 0)
        {
            target[path] = value?.DeepClone();
            return;
        }
        string head = path.Substring(0, dot);
        if (target[head] is not JsonObject inner)
        {
            inner = new JsonObject();
            target[head] = inner;
        }
        applyPath(inner, path.Substring(dot + 1), value);
    }

    public override void ReadRemoteData(string sbody) => PrepareRemoteData(sbody)();

    public override Action PrepareRemoteData(string sbody)
    {
        string text = GetRemoteDataToString(sbody);
        var fresh = new T();
        JsonObject? o = DBJson.parseObject(text);
        HashSet<string> unreadable = o != null ? applyNode(fresh, o) : new HashSet<string>();
        return () =>
        {
            Debug.Log(_pDispatch.redactLog("============ReadRemoteData " + sbody));
            foreach (DBField f in _fieldList)
                if (f.flags.kPut == DBPutType.Remote && !unreadable.Contains(f.name)) f.set(_data, f.get(fresh));
        };
    }

    public override void UploadDataAllToRemote()
    {
        foreach (DBField f in _fieldList)
            if (f.flags.kPut == DBPutType.Remote) AddDataCache(f.name, f.get(_data));
        Send();
    }
}
