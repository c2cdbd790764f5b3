using System.Text;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Engine.Core;
using Game.Shell;

namespace Game.Data;

/// <summary>
/// The sync service: owns every record store, loads the records (locally, or overlaid with the user's
/// remote copy when logged in) and posts the queued changes with the user's bearer token. Nothing in
/// the game logs in, so it runs locally unless a host calls <see cref="LogIn"/>.
/// </summary>
public sealed class DataManager : RecordOwner
{
    public static DataManager I => GameServices.GetOrCreate(() => new DataManager());

    string sToken = "";
    Uri? urlHot;
    readonly JsonObject _dict_post_data = new();

    public Uri? Url => urlHot;

    public void SetUrl(string s_url)
    {
        if (Uri.TryCreate(s_url, UriKind.Absolute, out Uri? u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps))
            urlHot = u;
        else
        {
            urlHot = null;
            Debug.LogError("DataManager SetUrl: not an http(s) address: " + RedactUrlText(s_url));
        }
    }

    public void LogIn(string _token, string _userid)
    {
        Logined = true;
        SUid = _userid ?? "";
        sToken = _token ?? "";
        Debug.Log("DataManager Logined uid:" + SUid + " token:" + RedactedToken(sToken));
        foreach (IRecordStore db in StoreMap.Values) db.InitQueueDispatch(SUid);
    }

    public void Logout()
    {
        foreach (IRecordStore db in StoreMap.Values) db.DequeueDisable();
        PostsHeld = false;
        Logined = false;
        sToken = "";
        SUid = "";
    }

    /// <summary>
    /// Logs in with the sync settings ("userId:token" in syncLogin, the address in syncUrl). For a host
    /// or a login screen; the boot does not call it. False when the settings are incomplete.
    /// </summary>
    public bool LoginFromSettings(GameSettings s)
    {
        int colon = s.SyncLogin.IndexOf(':');
        if (string.IsNullOrEmpty(s.SyncUrl) || colon <= 0 || colon == s.SyncLogin.Length - 1) return false;
        SetUrl(s.SyncUrl);
        if (urlHot == null) return false;
        LogIn(s.SyncLogin.Substring(colon + 1), s.SyncLogin.Substring(0, colon));
        return true;
    }

    /// <summary>Whether the last load took remote data; false after a local load or any failure of a remote one.</summary>
    [JsonPropertyName("lastLoadRemote")] public bool LastLoadRemote { get; private set; }

    public void LoadData(Action? callback = null)
    {
        Debug.LogFormat("=======LoadData this.bLogined:{0}", Logined);
        LastLoadRemote = false;
        if (Logined) HttpGet(data => FinishLoad(data, callback));
        else FinishLoad(null, callback);
    }

    void FinishLoad(JsonObject? data, Action? callback)
    {
        // Every failure of the remote part still completes the load, on the local records.
        if (data != null) LastLoadRemote = TryLoadRemote(data);
        else LoadLocalData();
        if (callback != null)
        {
            try { callback(); }
            catch (Exception e) { Debug.LogError("InvokeSafe error: " + e.Message); }
        }
        DequeueEanble();
    }

    public void LoadLocalData()
    {
        foreach (IRecordStore db in StoreMap.Values) db.ReadLocalData();
    }

    /// <summary>
    /// Every store reads its local entries, then takes the remote copy of its record. The remote copies are
    /// all read before any is applied, so a record that cannot be read leaves every record local. Throws
    /// (after restoring the local values) when the remote data cannot be read.
    /// </summary>
    public void LoadRemoteData(JsonObject data)
    {
        LoadLocalData();
        var apply = new List<Action>();
        foreach (IRecordStore db in StoreMap.Values)
        {
            // Only a record object replaces local values; a missing or broken member keeps them.
            if (data[db.SDBName] is JsonObject remote) apply.Add(db.PrepareRemoteData(RecordJson.ToJson(remote)));
            else if (data.ContainsKey(db.SDBName) && data[db.SDBName] != null)
                Debug.LogWarning("DataManager remote " + db.SDBName + " is not a record object, the local one stays");
        }
        foreach (Action a in apply) a();
    }

    bool TryLoadRemote(JsonObject data)
    {
        try
        {
            LoadRemoteData(data);
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError(Redact("DataManager remote load failed, the local records stay: " + e.GetType().Name + ": " + e.Message));
            LoadLocalData();
            return false;
        }
    }

    public HttpJob HttpGet(Action<JsonObject?> callback)
    {
        HttpJob req = SyncHttp.Get(urlHot, (_, resp) =>
        {
            JsonObject? data = null;
            if (resp != null)
            {
                Debug.Log("-----DataManager HttpGet callback:" + Redact(resp.DataAsText));
                try
                {
                    JsonObject? reply = RecordJson.ParseObject(resp.DataAsText);
                    string? refused = reply == null ? "not a JSON object"
                        : !IsSuccess(reply) ? "code is not 1"
                        : reply["data"] is not JsonObject ? "no data object"
                        : null;
                    if (refused == null) data = (JsonObject)reply!["data"]!;
                    else Debug.LogWarning("DataManager HttpGet reply refused, the local records stay: " + refused);
                }
                catch (Exception e)
                {
                    // Whatever the reply holds, the load completes (on the local records).
                    Debug.LogError(Redact("DataManager HttpGet reply unreadable: " + e.GetType().Name + ": " + e.Message));
                }
            }
            callback(data);
        }, sToken);
        AddHeaders(req);
        req.Send();
        return req;
    }

    public override IRequestHandle? Post(string _dbname, DataInfo _info, Action<bool> cb_finish)
    {
        _dict_post_data.Clear();
        foreach (var kv in _info.Data) _dict_post_data[_dbname + "." + kv.Key] = kv.Value?.DeepClone();
        return PostRaw(RecordJson.ToJson(_dict_post_data), cb_finish);
    }

    public HttpJob PostRaw(string sbody, Action<bool> cb_finish)
    {
        HttpJob req = SyncHttp.Post(urlHot, (_, resp) =>
        {
            if (resp == null) { cb_finish(false); return; }
            JsonObject? reply = RecordJson.ParseObject(resp.DataAsText);
            Debug.Log("-----DataManager Post callback:" + Redact(resp.DataAsText));
            cb_finish(IsSuccess(reply));
        }, sToken);
        AddHeaders(req);
        Debug.Log("======DataManager Post send:" + Redact(sbody));
        req.RawData = Encoding.UTF8.GetBytes(sbody);
        req.Send();
        return req;
    }

    static bool IsSuccess(JsonObject? reply)
    {
        if (reply == null || reply["code"] is not JsonValue code) return false;
        return code.TryGetValue(out int c) && c == 1;
    }

    void AddHeaders(HttpJob req)
    {
        req.SetHeader("Content-Type", "application/json");
        req.SetHeader("Authorization", "Bearer " + sToken);
    }

    public void DequeueEanble()
    {
        if (!Logined) return;
        foreach (IRecordStore db in StoreMap.Values) db.DequeueEanble();
    }

    public void DequeueDisable()
    {
        if (!Logined) return;
        foreach (IRecordStore db in StoreMap.Values) db.DequeueDisable();
    }

    /// <summary>Queued changes wait (they are still queued and stored) until <see cref="ReleasePosts"/>.</summary>
    public void HoldPosts() => PostsHeld = true;

    /// <summary>Lets the queues post again and starts them when logged in.</summary>
    public void ReleasePosts()
    {
        PostsHeld = false;
        DequeueEanble();
    }

    /// <summary>Changed values waiting to be posted, over every store (by path).</summary>
    public int QueuedChanges
    {
        get
        {
            int n = 0;
            foreach (IRecordStore db in StoreMap.Values) n += db.QueuedCount;
            return n;
        }
    }

    /// <summary>Empties every store's queue (the changes stay local only).</summary>
    public void DropQueues()
    {
        foreach (IRecordStore db in StoreMap.Values) db.DropQueue();
    }

    /// <summary>
    /// Whether loading the remote state <paramref name="data"/> (a load's data: records by name) would change
    /// any live record; records the remote state lacks keep their local values and count as the same.
    /// </summary>
    public bool RemoteDiffers(JsonObject data)
    {
        foreach (IRecordStore db in StoreMap.Values)
            if (data[db.SDBName] is JsonObject remote && db.RemoteDiffers(RecordJson.ToJson(remote))) return true;
        return false;
    }

    /// <summary>
    /// Posts every queue now and waits, for at most <paramref name="limit"/> in all: the last changes of a
    /// session reach the service before the game closes. What is not posted stays queued for the next start;
    /// the first request that gets no answer ends it (the service is away).
    /// </summary>
    public int PostQueuesNow(TimeSpan limit)
    {
        if (!Logined || urlHot == null) return 0;
        DequeueDisable();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        bool away = false;
        int posted = 0;
        foreach (IRecordStore db in StoreMap.Values)
        {
            if (away) break;
            posted += db.PostQueueNow(body =>
            {
                TimeSpan left = limit - clock.Elapsed;
                if (away || left <= TimeSpan.Zero) { away = true; return false; }
                bool ok = false;
                HttpJob req = SyncHttp.Post(urlHot, (_, resp) => ok = resp != null && IsSuccess(RecordJson.ParseObject(resp.DataAsText)), sToken);
                AddHeaders(req);
                req.ConnectTimeout = left < SyncHttp.ConnectTimeout ? left : SyncHttp.ConnectTimeout;
                req.Timeout = left < SyncHttp.Timeout ? left : SyncHttp.Timeout;
                Debug.Log("======DataManager Post send:" + Redact(body));
                req.RawData = Encoding.UTF8.GetBytes(body);
                req.SendAndWait();
                if (req.Response == null) away = true;
                return ok;
            });
        }
        return posted;
    }

    public void WriteLocalDataAll() { foreach (IRecordStore db in StoreMap.Values) db.WriteLocalData(); }
    public void UploadDataAllToRemote() { foreach (IRecordStore db in StoreMap.Values) db.UploadDataAllToRemote(); }

    /// <summary>A log-safe form of the token: never the token itself.</summary>
    static string RedactedToken(string token) => token.Length == 0 ? "(none)" : "***(" + token.Length + " chars)";

    /// <summary>Removes the token from any text that is about to be logged (a server may echo it).</summary>
    string Redact(string text) => LogRedact.Redact(text, sToken);

    public override string RedactLog(string text) => Redact(text);

    static string RedactUrlText(string s) =>
        Uri.TryCreate(s, UriKind.Absolute, out Uri? u) ? SyncHttp.RedactUrl(u) : "(" + s.Length + " chars)";

    /// <summary>A fresh, logged-out service with no stores (tests, a second boot in one process).</summary>
    [GameReset]
    public static void Reset()
    {
        try { GameServices.Get<DataManager>()?.Logout(); } catch (Exception e) { Debug.LogException(e); }
        GameServices.Set<DataManager>(null);
        RecordDelay.Reset();
        RecordFlush.Reset();
    }
}
