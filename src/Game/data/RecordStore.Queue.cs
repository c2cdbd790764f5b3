using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Storage;

namespace Game.Data;

// The dispatch queue: changes gather in the last waiting entry, which is posted oldest first; a failed
// post is retried after RetrySeconds of game time for as long as the user stays logged in.
public sealed partial class RecordStore<T>
{
    public const float RetrySeconds = 10f;

    public void AddDataCache(string key, object? value)
    {
        if (!_pDispatch.Logined) return;
        // A snapshot: a live list changed later must not change what was queued.
        _data_cache[key] = RecordJson.ToNode(value);
    }

    /// <summary>
    /// Flushes the remote changes into the queue: once, at the end of the frame, however many saves came
    /// before it (the flag stays set until then). Without a running host it flushes at once.
    /// </summary>
    public void Send()
    {
        if (_sending || _data_cache.Count == 0) return;
        _sending = true;
        if (!RecordFlush.Defer(FlushDeferred)) SendOne(true);
    }

    void FlushDeferred()
    {
        if (_sending) SendOne(true);
    }

    /// <summary>Merges what waits in the cache into the queue now (before the queue is read or stopped).</summary>
    internal void FlushPending(bool dequeue)
    {
        if (_sending) SendOne(dequeue);
    }

    void SendOne(bool dequeue)
    {
        _sending = false;
        if (_data_cache.Count == 0) return;
        bool changed = DataMerge(_data_cache);
        _data_cache.Clear();
        // A change back to the value already waiting leaves the stored queue as it is.
        if (changed) WriteQueue();
        if (dequeue) DequeueEanble();
    }

    // True when the queue changed.
    bool DataMerge(Dictionary<string, JsonNode?> changes)
    {
        if (_queue_dispatch.Count > 0 && _queue_dispatch[^1] != _curDispatch)
        {
            var last = _queue_dispatch[^1].Data;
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
        foreach (var kv in changes) info.Data[kv.Key] = kv.Value?.DeepClone();
        _queue_dispatch.Add(info);
        return true;
    }

    void WriteQueue() => PlayerPrefs.SetString(QueueKey, QueueToJson());

    string QueueToJson()
    {
        var arr = new JsonArray();
        foreach (DataInfo info in _queue_dispatch) arr.Add(InfoToNode(info));
        return RecordJson.ToJson(arr);
    }

    internal static JsonObject InfoToNode(DataInfo info)
    {
        var data = new JsonObject();
        foreach (var kv in info.Data) data[kv.Key] = kv.Value?.DeepClone();
        return new JsonObject { ["code"] = info.Code, ["msg"] = info.Msg, ["data"] = data };
    }

    public override void DequeueEanble()
    {
        if (!_openDequeue) Dequeue();
    }

    void Dequeue()
    {
        if (_queue_dispatch.Count > 0 && _pDispatch.Logined && !_pDispatch.PostsHeld)
        {
            _openDequeue = true;
            _curDispatch = _queue_dispatch[0];
            _curRetry = null;
            _curRequest = _pDispatch.Post(SDBName, _curDispatch, OnPosted);
        }
        else _openDequeue = false;
    }

    void OnPosted(bool ok)
    {
        _curRequest = null;
        if (ok)
        {
            if (_queue_dispatch.Count > 0 && _queue_dispatch[0] == _curDispatch) _queue_dispatch.RemoveAt(0);
            _curDispatch = null;
            WriteQueue();
            Dequeue();
        }
        else
        {
            _curRetry = RecordDelay.Start(RetrySeconds, Dequeue);
        }
    }

    public override void DequeueDisable()
    {
        FlushPending(false);
        IRequestHandle? req = _curRequest;
        _curRequest = null;
        RecordDelay.Stop(ref _curRetry);
        if (req != null)
        {
            // The aborted post completes as a failure; its one retry finds the service logged out and
            // closes the queue.
            req.Abort();
            return;
        }
        // Nothing in flight and the retry cancelled: nothing else will close the queue, and a queue
        // left marked busy would never post again after the next login.
        _openDequeue = false;
    }

    public override void InitQueueDispatch(string _userid)
    {
        FlushPending(false);
        _sUserId = _userid ?? "";
        _queue_dispatch.Clear();
        _curDispatch = null;
        if (!PlayerPrefs.HasKey(QueueKey)) return;
        string text = PlayerPrefs.GetString(QueueKey, "[]");
        if (string.IsNullOrEmpty(text)) text = "[]";
        JsonArray? arr;
        try { arr = RecordJson.ParseNode(text) as JsonArray; }
        catch (System.Text.Json.JsonException e)
        {
            Debug.LogError("assemble db " + SDBName + ": stored dispatch queue unreadable, starting empty: " + e.Message);
            return;
        }
        if (arr == null) return;
        foreach (JsonNode? n in arr)
        {
            if (n is not JsonObject o) continue;
            var info = new DataInfo();
            if (o["data"] is JsonObject d)
                foreach (var kv in d) info.Data[kv.Key] = kv.Value?.DeepClone();
            _queue_dispatch.Add(info);
        }
    }

    public override string GetRemoteDataToString(string sbody)
    {
        FlushPending(false);
        JsonObject remote = RecordJson.ParseObject(sbody) ?? new JsonObject();
        var pending = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
        foreach (DataInfo info in _queue_dispatch)
            foreach (var kv in info.Data) pending[kv.Key] = kv.Value;
        foreach (var kv in pending) ApplyPath(remote, kv.Key, kv.Value);
        return RecordJson.ToJson(remote);
    }

    static void ApplyPath(JsonObject target, string path, JsonNode? value)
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
        ApplyPath(inner, path.Substring(dot + 1), value);
    }

    public override void ReadRemoteData(string sbody) => PrepareRemoteData(sbody)();

    public override Action PrepareRemoteData(string sbody)
    {
        string text = GetRemoteDataToString(sbody);
        var fresh = new T();
        JsonObject? o = RecordJson.ParseObject(text);
        HashSet<string> unreadable = o != null ? ApplyNode(fresh, o) : new HashSet<string>();
        return () =>
        {
            Debug.Log(_pDispatch.RedactLog("============ReadRemoteData " + sbody));
            foreach (RecordField f in _fieldList)
                if (f.Flags.KPut == RecordPutType.Remote && !unreadable.Contains(f.Name)) f.Set(_data, f.Get(fresh));
        };
    }

    public override int QueuedCount
    {
        get
        {
            int n = _data_cache.Count;
            foreach (DataInfo info in _queue_dispatch) n += info.Data.Count;
            return n;
        }
    }

    public override void DropQueue()
    {
        DequeueDisable();
        _data_cache.Clear();
        _sending = false;
        _queue_dispatch.Clear();
        _curDispatch = null;
        if (PlayerPrefs.HasKey(QueueKey)) PlayerPrefs.DeleteKey(QueueKey);
    }

    public override bool RemoteDiffers(string sbody)
    {
        string text = GetRemoteDataToString(sbody);
        var fresh = new T();
        JsonObject? o = RecordJson.ParseObject(text);
        if (o == null) return false;
        HashSet<string> unreadable = ApplyNode(fresh, o);
        foreach (RecordField f in _fieldList)
        {
            if (f.Flags.KPut != RecordPutType.Remote || unreadable.Contains(f.Name)) continue;
            if (!JsonNode.DeepEquals(RecordJson.ToNode(f.Get(fresh)), RecordJson.ToNode(f.Get(_data)))) return true;
        }
        return false;
    }

    public override object ReadCopy(string? sbody)
    {
        var copy = new T();
        JsonObject? o = sbody == null ? null : RecordJson.ParseObject(sbody);
        if (o != null) ApplyNode(copy, o);
        return copy;
    }

    public override int PostQueueNow(Func<string, bool> post)
    {
        FlushPending(false);
        int posted = 0;
        while (_queue_dispatch.Count > 0)
        {
            var body = new JsonObject();
            foreach (var kv in _queue_dispatch[0].Data) body[SDBName + "." + kv.Key] = kv.Value?.DeepClone();
            if (!post(RecordJson.ToJson(body))) break;
            _queue_dispatch.RemoveAt(0);
            _curDispatch = null;
            WriteQueue();
            posted++;
        }
        return posted;
    }

    public override void UploadDataAllToRemote()
    {
        foreach (RecordField f in _fieldList)
            if (f.Flags.KPut == RecordPutType.Remote) AddDataCache(f.Name, f.Get(_data));
        Send();
    }
}
